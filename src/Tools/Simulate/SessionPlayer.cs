using System.Runtime.InteropServices;
using Spectre.Console;
using Spindle.Tools.Output;

namespace Spindle.Tools.Simulate;

/// <summary>
/// Plays sessions on the worker pool with progress: a bar per configuration on a terminal, otherwise a line on
/// standard error at each tenth of the way and one per failed session. Ctrl+C or a termination stops the workers.
/// Each session becomes its record as soon as it ends and its events are dropped, so memory grows by a small record
/// per session.
/// </summary>
public sealed class SessionPlayer(SimulationPlan plan, Func<SessionSeed, CancellationToken, SessionResult> play, Terminal terminal) : IDisposable
{
    public SessionPlayer(SimulationPlan plan, SessionRunner runner, Terminal terminal) : this(plan, runner.Run, terminal) { }

    private readonly CancellationTokenSource _cancel = new();
    private PosixSignalRegistration? _interrupt, _terminate;

    public bool Stopped => _cancel.IsCancellationRequested;

    /// <summary>Starts listening for Ctrl+C and termination; they stop the workers, whose data folders are removed.</summary>
    public SessionPlayer Listen()
    {
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            _cancel.Cancel();
        }
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        return this;
    }

    public void Dispose()
    {
        _interrupt?.Dispose();
        _terminate?.Dispose();
        _cancel.Dispose();
    }

    /// <summary>
    /// The records of the sessions in their order; <paramref name="seen"/> sees each result with its events first.
    /// </summary>
    public IReadOnlyList<SessionRecord> Play(IReadOnlyList<SessionSeed> sessions, IReadOnlyList<string> labels,
        Func<SessionResult, SessionRecord> record, Action<SessionResult>? seen = null)
    {
        var records = new SessionRecord[sessions.Count];
        var at = new Dictionary<SessionSeed, int>();
        for (int i = 0; i < sessions.Count; i++) at[sessions[i]] = i;
        SessionResult Keep(SessionResult r)
        {
            seen?.Invoke(r);
            records[at[r.Session]] = record(r);
            return r with { Events = [] };
        }
        PlayResults(sessions, labels, Keep);
        return records;
    }

    private void PlayResults(IReadOnlyList<SessionSeed> sessions, IReadOnlyList<string> labels, Func<SessionResult, SessionResult> keep)
    {
        var cancel = _cancel.Token;
        if (sessions.Count == 0) return;
        if (!terminal.IsTerminal)
        {
            int done = 0, reported = 0;
            var gate = new object();
            SessionPool.Run(sessions, plan.Jobs, play, r =>
            {
                var kept = keep(r);
                lock (gate)
                {
                    done++;
                    if (r.Failed && !cancel.IsCancellationRequested)
                        terminal.Error.WriteLine($"simulate: {labels[r.Session.Configuration]} session {r.Session.Index + 1} (seed {r.Session.Seed}) failed: {r.Failure}");
                    // a line at every tenth of the way
                    if (done * 10 / sessions.Count > reported || done == sessions.Count)
                    {
                        reported = done * 10 / sessions.Count;
                        terminal.Error.WriteLine($"simulate: {done} of {sessions.Count} sessions done");
                    }
                }
                return kept;
            }, cancel);
            return;
        }

        terminal.Console().Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn(), new SpinnerColumn())
            .Start(ctx =>
            {
                var tasks = labels.Select((l, c) => ctx.AddTask(Markup.Escape(l), maxValue: Math.Max(1, sessions.Count(s => s.Configuration == c)))).ToList();
                SessionPool.Run(sessions, plan.Jobs, play, r =>
                {
                    var kept = keep(r);
                    tasks[r.Session.Configuration].Increment(1);
                    return kept;
                }, cancel);
            });
    }
}
