namespace Spindle.Platform.Services;

/// <summary>
/// Web requests that know which of theirs are in flight. A host that holds its frames for them (headless runs,
/// recorded and replayed runs) waits here between two frames, so a request's answer reaches the game at the frame
/// after it was sent whatever the network's speed.
/// </summary>
public interface IInFlightRequests
{
    /// <summary>Requests sent and not completed.</summary>
    int InFlight { get; }

    /// <summary>
    /// Blocks (wall time) until every request in flight has completed. Each one ends within its own time limit,
    /// counted in wall time from when it was sent; one that outlives it is completed here as timed out.
    /// </summary>
    void WaitUntilIdle();
}
