using System.Globalization;
using System.Runtime.InteropServices;
using Spectre.Console;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Services;
using Spindle.Tools.Check;
using Spindle.Tools.Output;

namespace Spindle.Tools.Simulate;

/// <summary>
/// `spindle simulate`: checks the configurations and the sandbox settings as `spindle check` does (and starts nothing
/// when one is broken), plays every session in worker processes, then prints the figures per configuration and their
/// difference, and draws the chart when asked.
/// </summary>
public static class Simulation
{
    /// <summary>
    /// 0 when every session ran and the chart (if asked for) was written; 1 when a file is broken (nothing was run),
    /// a session failed (the figures of the others are printed) or the chart cannot be written.
    /// </summary>
    public static int Run(SimulationPlan plan, string? chart, Terminal terminal, SpindleCommand command, AppFileReaders app)
    {
        var sandboxFile = plan.SandboxFile ?? PackagedSandbox();
        if (!Checked(plan, sandboxFile, terminal, app)) return 1;
        AdSandboxSettings sandbox;
        try
        {
            sandbox = sandboxFile is null ? AdSandboxSettings.Default
                : AdSandboxSettings.Parse(TextFiles.DecodeUtf8(TextFiles.ReadBounded(sandboxFile, AdSandbox.MaxSettingsBytes), out _), out _) ?? AdSandboxSettings.Default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            terminal.Error.WriteLine($"spindle simulate: cannot read {sandboxFile}: {e.Message}");
            return 1;
        }

        var labels = SimulationTables.Labels(plan.Configurations);
        terminal.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"simulate: {plan.Configurations.Count} configuration{(plan.Configurations.Count == 1 ? "" : "s")} ({string.Join(", ", labels)}), " +
            $"{plan.Sessions} session{(plan.Sessions == 1 ? "" : "s")} of {plan.Levels} level{(plan.Levels == 1 ? "" : "s")} each, " +
            $"seeds {plan.Seed} to {plan.Seed + plan.Sessions - 1}, sandbox {(plan.SandboxFile ?? "packaged " + AdSandbox.PackagedSettingsFile)}"));
        terminal.Out.WriteLine();

        var runner = new SessionRunner(command, plan);
        var configs = plan.Configurations.Select(file => new ConfigurationFigures(file, sandbox)).ToList();
        var fold = new SessionFold(configs, plan.Sessions);
        var started = DateTime.UtcNow;
        using var cancel = new CancellationTokenSource();
        // Ctrl+C or a termination stops the workers, and their data folders are removed
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            cancel.Cancel();
        }
        IReadOnlyList<SessionResult> results;
        using (PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop))
        using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop))
            results = PlayAll(plan, labels, runner, fold, terminal, cancel.Token);
        if (cancel.IsCancellationRequested)
        {
            terminal.Error.WriteLine("spindle simulate: stopped; the sessions played so far are not counted");
            return 1;
        }

        foreach (var c in configs) c.Complete();
        SimulationTables.Write(configs, labels, plan, terminal);
        if (!configs.Any(c => c.HasRevenue))
            terminal.Out.WriteLine("estimated revenue: the sandbox gives no \"ecpm\" for the units that showed");

        var failed = results.Where(r => r.Failed).ToList();
        foreach (var r in failed)
            terminal.Out.WriteLine($"failed: {labels[r.Session.Configuration]} session {r.Session.Index + 1} (seed {r.Session.Seed}): {r.Failure}");
        terminal.Out.WriteLine($"simulate: {results.Count} sessions, {failed.Count} failed");
        terminal.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"simulate: took {(DateTime.UtcNow - started).TotalSeconds:0.0} s with up to {plan.Jobs} sessions at once"));

        int code = failed.Count > 0 ? 1 : 0;
        if (chart is null) return code;
        try
        {
            ComparisonChart.Save(configs, labels, chart);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or TypeInitializationException)
        {
            terminal.Error.WriteLine($"spindle simulate: cannot write the chart {chart}: {e.Message}");
            return 1;
        }
        terminal.Out.WriteLine($"chart: {chart}");
        return code;
    }

    private static string? PackagedSandbox()
    {
        var packaged = Path.Combine(AdSandboxSetup.DefaultAssetsFolder, AdSandbox.PackagedSettingsFile);
        return File.Exists(packaged) ? packaged : null;
    }

    /// <summary>The configurations and the sandbox settings checked as `spindle check` checks them; false (with its lines) when one is broken.</summary>
    private static bool Checked(SimulationPlan plan, string? sandboxFile, Terminal terminal, AppFileReaders app)
    {
        var files = plan.Configurations.Select(f => (f, CheckKind.AdConfig)).ToList();
        if (sandboxFile is not null) files.Add((sandboxFile, CheckKind.AdSandbox));
        var findings = ConfigCheck.CheckFiles(files, app);
        if (findings.Count == 0) return true;
        CheckOutput.Write(files, findings, Terminal.Plain(terminal.Error));
        terminal.Error.WriteLine("spindle simulate: refused: fix the problems above; no session was started");
        return false;
    }

    private static IReadOnlyList<SessionResult> PlayAll(SimulationPlan plan, IReadOnlyList<string> labels, SessionRunner runner,
        SessionFold fold, Terminal terminal, CancellationToken cancel)
    {
        var sessions = plan.SessionSeeds;
        if (!terminal.IsTerminal)
        {
            int done = 0, reported = 0;
            var gate = new object();
            return SessionPool.Run(sessions, plan.Jobs, runner.Run, r =>
            {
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
                return fold.Offer(r);
            }, cancel);
        }

        IReadOnlyList<SessionResult> results = [];
        terminal.Console().Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn(), new SpinnerColumn())
            .Start(ctx =>
            {
                var tasks = labels.Select(l => ctx.AddTask(Markup.Escape(l), maxValue: plan.Sessions)).ToList();
                results = SessionPool.Run(sessions, plan.Jobs, runner.Run, r =>
                {
                    tasks[r.Session.Configuration].Increment(1);
                    return fold.Offer(r);
                }, cancel);
            });
        return results;
    }
}
