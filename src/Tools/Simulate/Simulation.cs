using System.Globalization;
using Spindle.Tools.Check;
using Spindle.Tools.Output;
using Spindle.Tools.Statistics;

namespace Spindle.Tools.Simulate;

/// <summary>Where a study's results go besides the tables: a chart and a JSON file, each when asked for.</summary>
public sealed record SimulationOutputs(string? Chart = null, string? Json = null);

/// <summary>
/// `spindle simulate`: checks the configurations, the sandbox settings and the player model (and starts nothing when
/// one is broken), plays every session of the study (or of its part) in worker processes, then prints the figures per
/// configuration with their intervals and the paired difference, and writes the chart and the JSON when asked.
/// With a precision it plays rounds of sessions until the revenue difference is known that closely.
/// </summary>
public static class Simulation
{
    /// <summary>
    /// 0 when every session ran and the outputs asked for were written; 1 when a file is broken (nothing was run), a
    /// session failed (the figures of the others are printed), the precision was not reached, or an output cannot be written.
    /// </summary>
    public static int Run(SimulationPlan plan, SimulationOutputs outputs, Terminal terminal, SpindleCommand command, AppFileReaders app)
    {
        var setup = StudySetup.Prepare(plan, terminal, app);
        if (setup is null) return 1;
        if (setup.Plan.Search) return ConfigurationSearch.Run(setup, outputs, terminal, command);
        plan = setup.Plan;
        var labels = setup.Labels;
        Header(setup, terminal);

        var started = DateTime.UtcNow;
        using var player = new SessionPlayer(plan, new SessionRunner(command, plan), terminal).Listen();
        var (from, to) = plan.Shard?.Range(plan.Sessions) ?? (0, plan.Sessions);
        SessionRecord Record(SessionResult r) => SessionRecord.Of(r, setup.Sandbox);
        var results = new List<SessionRecord>(player.Play(plan.Seeds(plan.Configurations, from, to), labels, Record));
        var bootstrap = new Bootstrap(plan.Seed);
        var info = setup.Info;
        string? precision = null;
        bool precise = true;
        if (plan.Precision is { } wanted && !player.Stopped)
        {
            // rounds double the sessions until the interval is narrow enough or the bound is reached
            while (true)
            {
                var estimates = StudyEstimates.Of(Ordered(results), labels, bootstrap);
                double? width = RevenueInterval(estimates)?.Width;
                int played = results.Count / labels.Count;
                if (width is null)
                {
                    precision = "precision: no revenue interval (the sandbox gives no \"ecpm\" for the units that showed)";
                    precise = false;
                    break;
                }
                string what = labels.Count == 2 ? "revenue per session difference" : "revenue per session";
                var line = Invariant($"precision: the {what}'s 95% interval is {width:0.0000} wide after {played} sessions (asked: narrower than {wanted:0.0000})");
                terminal.Error.WriteLine("simulate: " + line[11..]);
                if (width < wanted)
                {
                    precision = line;
                    break;
                }
                if (played >= plan.AutoMaxSessions)
                {
                    precision = line + Invariant($"; not reached within --max-sessions {plan.AutoMaxSessions}");
                    precise = false;
                    break;
                }
                int next = (int)Math.Min((long)played * 2, plan.AutoMaxSessions);
                results.AddRange(player.Play(plan.Seeds(plan.Configurations, played, next), labels, Record));
                if (player.Stopped) break;
            }
            info = info with { Sessions = results.Count / labels.Count };
        }
        if (player.Stopped)
        {
            terminal.Error.WriteLine("spindle simulate: stopped; the sessions played so far are not counted");
            return 1;
        }

        var records = Ordered(results);
        var study = StudyEstimates.Of(records, labels, bootstrap);
        SimulationTables.Write(study, info, plan.Shard, terminal);
        if (!study.HasRevenue) terminal.Out.WriteLine("estimated revenue: the sandbox gives no \"ecpm\" for the units that showed");
        if (precision is not null) terminal.Out.WriteLine(precision);

        var failed = results.Where(r => r.Failed).ToList();
        foreach (var r in failed)
            terminal.Out.WriteLine($"failed: {labels[r.Configuration]} session {r.Index + 1} (seed {r.Seed}): {r.Failure}");
        terminal.Out.WriteLine($"simulate: {results.Count} sessions, {failed.Count} failed");
        terminal.Error.WriteLine(Invariant($"simulate: took {(DateTime.UtcNow - started).TotalSeconds:0.0} s with up to {plan.Jobs} sessions at once"));

        int code = failed.Count > 0 || !precise ? 1 : 0;
        return Write(study, info, plan.Shard, records, outputs, terminal) ? code : 1;
    }

    /// <summary>The session records in study order: configuration by configuration, by index.</summary>
    public static IReadOnlyList<SessionRecord> Ordered(IEnumerable<SessionRecord> records) =>
        records.OrderBy(r => r.Configuration).ThenBy(r => r.Index).ToList();

    /// <summary>The interval the precision is asked of: the revenue per session difference of two configurations, or of one.</summary>
    private static Interval? RevenueInterval(StudyEstimates study) =>
        study.Configurations.Count == 2
            ? study.Compared(StudyFigures.RevenuePerSession)?.Comparison.Ci95
            : study.Configurations[0].Get(StudyFigures.RevenuePerSession)?.Ci95;

    private static void Header(StudySetup setup, Terminal terminal)
    {
        var plan = setup.Plan;
        var labels = setup.Labels;
        var (from, to) = plan.Shard?.Range(plan.Sessions) ?? (0, plan.Sessions);
        string sessions = plan.Precision is { } p
            ? Invariant($"sessions until the revenue interval is narrower than {p} (rounds from {Math.Min(SimulationPlan.FirstRound, plan.AutoMaxSessions)}, at most {plan.AutoMaxSessions})")
            : Invariant($"{to - from} session{(to - from == 1 ? "" : "s")}") + (plan.Shard is { } s ? Invariant($" (part {s} of {plan.Sessions})") : "");
        string levels = setup.Players is null ? Invariant($"of {plan.MostLevels} level{(plan.MostLevels == 1 ? "" : "s")} each")
            : plan.Levels is { } k ? Invariant($"of up to {k} level{(k == 1 ? "" : "s")}") : "as players play them";
        string seeds = plan.Precision is null ? Invariant($", seeds {plan.Seed + from} to {plan.Seed + to - 1}") : Invariant($", seeds from {plan.Seed}");
        terminal.Out.WriteLine(Invariant(
            $"simulate: {labels.Count} configuration{(labels.Count == 1 ? "" : "s")} ({string.Join(", ", labels)}), {sessions} {levels}{seeds}, sandbox {setup.Info.Sandbox}, players {setup.Info.Players}"));
        if (setup.Players is { } m)
            terminal.Out.WriteLine(Invariant(
                $"players: mean to play {Math.Min(m.MinLevels, plan.MostLevels)} to {Math.Min(m.MaxLevels, plan.MostLevels)} levels, die in {m.DeathChance:0%} of tries, leave after {m.QuitAfterDeath:0%} of deaths, after {m.QuitAfterAdvert:0%} of first adverts (+{m.QuitGrowthPerAdvert:0%} per advert after it)"));
        terminal.Out.WriteLine();
    }

    /// <summary>Writes the JSON and the chart asked for; false (with a line) when one cannot be written.</summary>
    public static bool Write(StudyEstimates study, StudyInfo info, Shard? shard, IReadOnlyList<SessionRecord> records, SimulationOutputs outputs, Terminal terminal)
    {
        if (outputs.Json is { } json)
        {
            try
            {
                ChartFiles.Prepare(json);
                File.WriteAllBytes(json, StudyJson.Write(info, shard, study, records));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                terminal.Error.WriteLine($"spindle simulate: cannot write {json}: {e.Message}");
                return false;
            }
            terminal.Out.WriteLine($"json: {json}");
        }
        if (outputs.Chart is { } chart)
        {
            try
            {
                ComparisonChart.Save(study, chart);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or TypeInitializationException)
            {
                terminal.Error.WriteLine($"spindle simulate: cannot write the chart {chart}: {e.Message}");
                return false;
            }
            terminal.Out.WriteLine($"chart: {chart}");
        }
        return true;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
