namespace Spindle.Tools.Simulate;

/// <summary>
/// Runs sessions on up to <c>jobs</c> workers at once and hands back every result in the order of the sessions, so
/// the figures made from them do not depend on which worker finished first. <c>done</c> sees each result as it comes
/// and returns what is kept of it (a caller that has read its events can drop them).
/// </summary>
public static class SessionPool
{
    public static IReadOnlyList<SessionResult> Run(IReadOnlyList<SessionSeed> sessions, int jobs,
        Func<SessionSeed, CancellationToken, SessionResult> play, Func<SessionResult, SessionResult> done, CancellationToken cancel)
    {
        var results = new SessionResult[sessions.Count];
        int next = -1;
        void Work()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < sessions.Count)
            {
                var session = sessions[i];
                SessionResult result;
                if (cancel.IsCancellationRequested) result = SessionResult.Fail(session, "stopped");
                else
                {
                    try { result = play(session, cancel); }
                    catch (Exception e) { result = SessionResult.Fail(session, $"{e.GetType().Name}: {e.Message}"); }
                }
                results[i] = done(result);
            }
        }
        var threads = Enumerable.Range(0, Math.Clamp(jobs, 1, Math.Max(1, sessions.Count)))
            .Select(_ => new Thread(Work) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        return results;
    }
}
