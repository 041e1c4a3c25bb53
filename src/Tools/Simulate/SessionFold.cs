namespace Spindle.Tools.Simulate;

/// <summary>
/// Adds each session's result to its configuration's figures in session order, whichever worker finished first, so
/// the figures repeat; a result that comes early waits for those before it. What is kept of a session once added is
/// its result without its events, so the memory of a simulation does not grow with its sessions.
/// </summary>
public sealed class SessionFold(IReadOnlyList<ConfigurationFigures> figures, int sessionsPerConfiguration)
{
    private readonly Dictionary<int, SessionResult> _waiting = new();
    private readonly Lock _gate = new();
    private int _next;

    public SessionResult Offer(SessionResult result)
    {
        lock (_gate)
        {
            _waiting[result.Session.Configuration * sessionsPerConfiguration + result.Session.Index] = result;
            while (_waiting.Remove(_next, out var due))
            {
                figures[due.Session.Configuration].Add(due);
                _next++;
            }
        }
        return result with { Events = [] };
    }
}
