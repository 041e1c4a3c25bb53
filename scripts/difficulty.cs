/*
 * Measures how hard each level is by running the bot over every pair of level and seed. Worker
 * tasks claim pairs from a shared counter, call Play for each and store its Run in that pair's
 * slot of results. Once all have finished, the runs are condensed into one Row per level, which
 * feeds the printed table, the goal and wall checks and the chart. The exit code is 0 when the
 * goals hold and there is no wall, 1 when not, and 2 for wrong arguments.
 */
#:package ScottPlot
#:package SkiaSharp.NativeAssets.Linux.NoDependencies
// Plays every level headless with the human-like bot (--bot human) for several seeds, each run in its own spindle
// process with its own data folder, and reports per level how many seeds passed it within the time limit and the mean
// deaths before a pass; checks the ramp's goals and draws the chart. Run by scripts/difficulty.sh.
// Arguments: SPINDLE_DLL FIRST LAST SEEDS SECONDS_LIMIT JOBS CHART.PNG
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using ScottPlot;

if (args.Length != 7)
{
    Console.Error.WriteLine("usage: difficulty.cs SPINDLE_DLL FIRST LAST SEEDS SECONDS_LIMIT JOBS CHART.PNG");
    return 2;
}
var inv = CultureInfo.InvariantCulture;
var dll = args[0];
int first = int.Parse(args[1], inv), last = int.Parse(args[2], inv), seeds = int.Parse(args[3], inv);
// Kept as text, since it is only passed on to the game and printed.
var limit = args[4];
int jobs = Math.Max(1, int.Parse(args[5], inv));
var chart = args[6];
// A LAST below FIRST gives an empty list instead of an exception; 3 and 5 give levels 3, 4 and 5.
var levels = Enumerable.Range(first, Math.Max(0, last - first + 1)).ToList();
var runs = levels.SelectMany(l => Enumerable.Range(1, seeds).Select(s => (Level: l, Seed: s))).ToList();
var data = Directory.CreateTempSubdirectory("spindle-difficulty-");
// Each slot is written by the one worker that claimed its index, so the array needs no lock.
var results = new Run?[runs.Count];

// Plays one level with one seed in a child process and blocks until it ends; a run without a
// summary line comes back as not passed with 0 deaths.
Run Play(int level, int seed)
{
    var start = new ProcessStartInfo("dotnet")
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        RedirectStandardInput = true,
        UseShellExecute = false,
    };
    var folder = Path.Combine(data.FullName, $"{level}-{seed}");
    // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
    foreach (var a in new[] { dll, "--headless", "--autoplay", "--bot", "human", "--scene", $"{level}", "--max-levels", "1",
                 "--seed", $"{seed}", "--seconds", limit, "--data-dir", folder })
        start.ArgumentList.Add(a);
    using var p = Process.Start(start)!;
    p.StandardInput.Close();
    // Standard error is drained while standard output is read; otherwise a child that fills the
    // error pipe would block and neither side would go on.
    var err = p.StandardError.ReadToEndAsync();
    var output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    _ = err.Result;
    var summary = output.Split('\n').FirstOrDefault(l => l.StartsWith("summary:", StringComparison.Ordinal)) ?? "";
    // Reads a whole number from the summary, such as 12 from "deaths=12", or null when the name is
    // absent. The word boundary keeps a longer name ending in the same letters from matching.
    int? Field(string name) => Regex.Match(summary, $@"\b{name}=([0-9]+)") is { Success: true } m ? int.Parse(m.Groups[1].Value, inv) : null;
    var events = Path.Combine(folder, "analytics", "events.jsonl");
    // Counted before the folder is deleted, as the event file lies inside it.
    int rewarded = File.Exists(events) ? File.ReadLines(events).Count(l => l.Contains("ADSHOW_gethint_rv_show", StringComparison.Ordinal)) : 0;
    try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    // A missing levels_completed is null, and null >= 1 is false, so such a run counts as failed.
    return new Run(level, seed, Field("levels_completed") >= 1, Field("deaths") ?? 0, rewarded);
}

int done = 0;
var next = 0;
// No more workers than runs: 8 jobs for 3 runs start 3. Without runs, one worker starts and ends
// at once.
var workers = Enumerable.Range(0, Math.Min(jobs, Math.Max(1, runs.Count))).Select(_ => Task.Run(() =>
{
    int i;
    // The atomic increment hands out each index once, beginning with 0, so a free worker takes the
    // next run however long the others last.
    while ((i = Interlocked.Increment(ref next) - 1) < runs.Count)
    {
        results[i] = Play(runs[i].Level, runs[i].Seed);
        int d = Interlocked.Increment(ref done);
        if (!Console.IsErrorRedirected && (d % 10 == 0 || d == runs.Count)) Console.Error.Write($"\r{d} of {runs.Count} runs");
    }
})).ToArray();
// Rows may be built only after this wait; an exception in a worker surfaces here and ends the
// script.
Task.WaitAll(workers);
if (!Console.IsErrorRedirected) Console.Error.WriteLine();
try { data.Delete(recursive: true); } catch (IOException) { }

var rows = levels.Select(l =>
{
    var of = results.OfType<Run>().Where(r => r.Level == l).ToList();
    var passes = of.Where(r => r.Passed).ToList();
    // Only passing seeds count: passes with 0, 2 and 4 deaths give 2.0. Without a pass there is no
    // mean, shown as a dash and left out of the chart's line.
    double? deaths = passes.Count > 0 ? passes.Average(r => r.Deaths) : null;
    return new Row(l, passes.Count, of.Count, deaths, of.Sum(r => r.RewardedShows));
}).ToList();

Console.WriteLine($"human-like bot, {seeds} seeds per level, at most {limit} simulated seconds each");
Console.WriteLine("| level | passed | mean deaths before a pass | rewarded videos |");
Console.WriteLine("|---:|---:|---:|---:|");
foreach (var r in rows)
    Console.WriteLine($"| {r.Level} | {r.Passed}/{r.Runs} | {(r.Deaths is { } d ? d.ToString("0.0", inv) : "-")} | {r.Rewarded} |");

// the ramp's goals: level 1 by 9 seeds in 10, levels 2 and 3 by 6, every level by 1, and no wall
int Need(int level) => level == 1 ? (9 * seeds + 9) / 10 : level <= 3 ? (6 * seeds + 9) / 10 : 1;
// Need rounds up, so with 5 seeds level 1 needs 54 / 10 = 5 passes and level 2 needs 39 / 10 = 3.
var short_ = rows.Where(r => r.Passed < Need(r.Level)).Select(r => r.Level).ToList();
// a wall: a level passed by far fewer seeds than both of its neighbours
var walls = rows.Where((r, i) => i > 0 && i < rows.Count - 1
    && r.Passed * 10 + 3 * seeds <= Math.Min(rows[i - 1].Passed, rows[i + 1].Passed) * 10).Select(r => r.Level).ToList();
// A wall lies at least 3 in 10 seeds below its weaker neighbour. With 10 seeds and neighbours at 9
// and 8, 5 passes make a wall (50 + 30 <= 80) and 6 do not. The first and last level lack a
// neighbour and are not tested.
Console.WriteLine($"goals: {(short_.Count == 0 ? "every level passed often enough" : "too few passes at level " + string.Join(", ", short_))}; "
    + $"{(walls.Count == 0 ? "no wall" : "a wall at level " + string.Join(", ", walls))}");

var plot = new Plot();
plot.Title($"Human-like bot: seeds passing each level (of {seeds}, at most {limit} s each)");
plot.XLabel("level");
plot.YLabel("seeds that passed");
var bars = rows.Select(r => new Bar
{
    Position = r.Level,
    Value = r.Passed,
    FillColor = r.Passed >= Need(r.Level) ? Colors.SeaGreen : Colors.OrangeRed,
    Size = 0.8,
}).ToList();
plot.Add.Bars(bars);
plot.Axes.SetLimitsY(0, seeds * 1.15);
plot.Axes.SetLimitsX(first - 0.8, last + 0.8);
var deathLine = plot.Add.Scatter(rows.Where(r => r.Deaths is not null).Select(r => (double)r.Level).ToArray(),
    rows.Where(r => r.Deaths is not null).Select(r => r.Deaths!.Value).ToArray());
// Deaths get the right axis with limits of their own, since their scale is unrelated to the number
// of seeds.
deathLine.Axes.YAxis = plot.Axes.Right;
deathLine.Color = Colors.DarkSlateBlue;
deathLine.LineWidth = 2;
deathLine.MarkerSize = 6;
plot.Axes.Right.Label.Text = "mean deaths before a pass";
// The added 0 keeps Max from throwing when there are no rows.
double top = rows.Select(r => r.Deaths ?? 0).DefaultIfEmpty(0).Max();
plot.Axes.Right.Min = 0;
// At least 1, so the axis keeps a height when no passing seed died.
plot.Axes.Right.Max = Math.Max(1, top * 1.2);
// Written by hand because one set of bars carries two colours, each with its own meaning.
plot.Legend.ManualItems.Add(new LegendItem { LabelText = "seeds passed (goal met)", FillColor = Colors.SeaGreen });
plot.Legend.ManualItems.Add(new LegendItem { LabelText = "seeds passed (below the goal)", FillColor = Colors.OrangeRed });
plot.Legend.ManualItems.Add(new LegendItem { LabelText = "mean deaths before a pass (right axis)", LineColor = Colors.DarkSlateBlue, LineWidth = 2 });
plot.ShowLegend(Edge.Bottom);
// Made absolute first, so that a bare file name yields the current folder.
var folderOfChart = Path.GetDirectoryName(Path.GetFullPath(chart));
if (!string.IsNullOrEmpty(folderOfChart)) Directory.CreateDirectory(folderOfChart);
plot.SavePng(chart, 1200, 520);
Console.WriteLine($"chart: {chart}");
return short_.Count == 0 && walls.Count == 0 ? 0 : 1;

sealed record Run(int Level, int Seed, bool Passed, int Deaths, int RewardedShows);

/// <summary>
/// Deaths is null when no seed passed the level; Rewarded sums over failed runs too.
/// </summary>
sealed record Row(int Level, int Passed, int Runs, double? Deaths, int Rewarded);
