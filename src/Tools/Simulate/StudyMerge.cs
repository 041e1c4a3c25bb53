using Spindle.Tools.Output;
using Spindle.Tools.Statistics;

namespace Spindle.Tools.Simulate;

/// <summary>
/// `spindle simulate merge PART.json…`: the parts of one study (each written by a run with <c>--shard I/N</c>) put
/// together: every part of the same study, each once, each holding its own sessions. The figures are worked out
/// again from all the sessions in study order with the study's seed, so they are exactly those of the whole run.
/// </summary>
public static class StudyMerge
{
    /// <summary>Files a merge reads at most.</summary>
    public const int MostParts = Shard.MostParts;

    /// <summary>0 when the parts merged and the outputs were written; 1 with one line when a part is refused.</summary>
    public static int Run(IReadOnlyList<string> files, SimulationOutputs outputs, Terminal terminal)
    {
        var merged = Merge(files, out var problem);
        if (merged is null)
        {
            terminal.Error.WriteLine($"spindle simulate merge: {problem}");
            return 1;
        }
        var (info, records, parts) = merged.Value;
        var study = StudyEstimates.Of(records, info.Configurations, new Bootstrap(info.Seed));
        terminal.Out.WriteLine($"simulate merge: {files.Count} part{(files.Count == 1 ? "" : "s")} of a study of {info.Configurations.Count} " +
                               $"configuration{(info.Configurations.Count == 1 ? "" : "s")} ({string.Join(", ", info.Configurations)}), {info.Sessions} sessions each");
        terminal.Out.WriteLine();
        SimulationTables.Write(study, info, null, terminal);
        int failed = records.Count(r => r.Failed);
        terminal.Out.WriteLine($"simulate: {records.Count} sessions, {failed} failed");
        if (!Simulation.Write(study, info, null, records, outputs with { Chart = null }, terminal)) return 1;
        if (outputs.Chart is { } chart && !PartsChart(info, parts, study, chart, terminal)) return 1;
        return failed > 0 ? 1 : 0;
    }

    /// <summary>
    /// The revenue per session (its difference, for two configurations) of each part on its own and of the merged
    /// study, with their intervals: the parts' intervals are wide, the study's narrow.
    /// </summary>
    private static bool PartsChart(StudyInfo info, IReadOnlyList<StudyJson.Part> parts, StudyEstimates study, string chart, Terminal terminal)
    {
        var figure = new[] { StudyFigures.RevenuePerSession };
        var bootstrap = new Bootstrap(info.Seed);
        IntervalRow? Row(string label, StudyEstimates e, bool merged)
        {
            (double? v, Interval? ci) = e.Configurations.Count == 2
                ? (e.Compared(StudyFigures.RevenuePerSession)?.Comparison.Difference, e.Compared(StudyFigures.RevenuePerSession)?.Comparison.Ci95)
                : (e.Configurations[0].Get(StudyFigures.RevenuePerSession)?.Value, e.Configurations[0].Get(StudyFigures.RevenuePerSession)?.Ci95);
            return v is { } x && ci is { } c ? new IntervalRow(label, x, c.Low, c.High, merged) : null;
        }
        var rows = parts.OrderBy(p => p.Shard!.Value.Index)
            .Select(p => Row($"part {p.Shard}", StudyEstimates.Of(p.Sessions, info.Configurations, bootstrap, figure), false))
            .Append(Row("merged", study, true)).OfType<IntervalRow>().ToList();
        if (rows.Count == 0)
        {
            terminal.Error.WriteLine($"spindle simulate merge: no chart: the sandbox gives no \"ecpm\" for the units that showed");
            return false;
        }
        string what = info.Configurations.Count == 2 ? $"{info.Configurations[1]} against {info.Configurations[0]}" : info.Configurations[0];
        try
        {
            IntervalChart.Save($"Revenue per session, {what}: each part and the merged study",
                info.Configurations.Count == 2 ? "difference in revenue per session (95% interval)" : "revenue per session (95% interval)", rows, chart);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or TypeInitializationException)
        {
            terminal.Error.WriteLine($"spindle simulate merge: cannot write the chart {chart}: {e.Message}");
            return false;
        }
        terminal.Out.WriteLine($"chart: {chart}");
        return true;
    }

    /// <summary>The study and its sessions in study order; null with the problem in one line when the parts do not make one study.</summary>
    public static (StudyInfo Info, IReadOnlyList<SessionRecord> Sessions, IReadOnlyList<StudyJson.Part> Parts)? Merge(IReadOnlyList<string> files, out string problem)
    {
        problem = "";
        if (files.Count == 0) return Fail("give the parts to merge (PART.json …)", out problem);
        if (files.Count > MostParts) return Fail($"at most {MostParts} parts are merged", out problem);
        var parts = new List<StudyJson.Part>();
        foreach (var file in files)
        {
            try
            {
                parts.Add(StudyJson.Read(file));
            }
            catch (FormatException e)
            {
                return Fail($"{file}: {e.Message}", out problem);
            }
        }
        var first = parts[0];
        var byIndex = new Dictionary<int, StudyJson.Part>();
        foreach (var part in parts)
        {
            if (part.Shard is not { } shard) return Fail($"{part.File}: a whole study, not a part of one (it was run without --shard)", out problem);
            if (!part.Study.SameAs(first.Study))
                return Fail($"{part.File}: a part of another study than {first.File} (its configurations, sandbox, player model, sessions or seed differ)", out problem);
            if (shard.Count != first.Shard!.Value.Count)
                return Fail($"{part.File}: part {shard} of a study cut into {shard.Count}, {first.File} into {first.Shard.Value.Count}", out problem);
            if (byIndex.TryGetValue(shard.Index, out var twice)) return Fail($"{part.File}: part {shard} is given twice (also {twice.File})", out problem);
            byIndex[shard.Index] = part;
            // a part holds exactly its own sessions, each once, for every configuration
            var (from, to) = shard.Range(part.Study.Sessions);
            var expected = Enumerable.Range(0, part.Study.Configurations.Count)
                .SelectMany(c => Enumerable.Range(from, to - from).Select(i => (c, i, part.Study.Seed + i))).ToList();
            var held = part.Sessions.Select(s => (s.Configuration, s.Index, s.Seed)).OrderBy(s => s.Configuration).ThenBy(s => s.Index).ToList();
            if (!held.SequenceEqual(expected)) return Fail($"{part.File}: its sessions are not those of part {shard}", out problem);
        }
        int count = first.Shard!.Value.Count;
        var missing = Enumerable.Range(1, count).Where(i => !byIndex.ContainsKey(i)).ToList();
        if (missing.Count > 0)
            return Fail($"part{(missing.Count == 1 ? "" : "s")} {string.Join(", ", missing.Take(10).Select(i => $"{i}/{count}"))}{(missing.Count > 10 ? " …" : "")} missing", out problem);
        var sessions = parts.SelectMany(p => p.Sessions).OrderBy(s => s.Configuration).ThenBy(s => s.Index).ToList();
        return (first.Study, sessions, parts);
    }

    private static (StudyInfo, IReadOnlyList<SessionRecord>, IReadOnlyList<StudyJson.Part>)? Fail(string text, out string problem)
    {
        problem = text;
        return null;
    }
}
