namespace Spindle.Platform.Host;

/// <summary>How much game time each frame of a host covers, and what happens between frames.</summary>
public interface IFrameClock
{
    /// <summary>Game seconds of the frame about to run.</summary>
    float NextFrame();
    /// <summary>The frame has run and been shown.</summary>
    void FrameDone();
    /// <summary>Game seconds of the frames done so far.</summary>
    double Seconds { get; }
}
