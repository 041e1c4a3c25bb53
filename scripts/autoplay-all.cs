/*
 * Shares the levels between worker tasks and tallies what each child process reports. PlayAll
 * hands out list positions, Play runs one level and turns the child's summary line into a
 * LevelResult, and the result lands in the slot of its level, so the closing figures don't depend
 * on finishing order. The done callback runs on worker threads, which is why both output styles
 * take a lock. Levels that are not passed still end in exit code 0; a wrong argument count gives
 * 2.
 */
#:package Spectre.Console
// Plays levels headless with the autoplay bot, each in its own spindle process, and reports per level whether the
// bot passed it, in how many attempts and how much simulated time. Run by scripts/autoplay-all.sh.
// Arguments: SPINDLE_DLL FIRST LAST SECONDS_LIMIT JOBS. On a terminal: a progress bar, then a table; otherwise one
// line per level in order and the closing line "passed P of N levels; median attempts per passed level: M".
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Spectre.Console;

if (args.Length != 5)
{
    Console.Error.WriteLine("usage: autoplay-all.cs SPINDLE_DLL FIRST LAST SECONDS_LIMIT JOBS");
    return 2;
}
var dll = args[0];
int first = int.Parse(args[1], CultureInfo.InvariantCulture), last = int.Parse(args[2], CultureInfo.InvariantCulture);
var limit = args[3];
int jobs = Math.Max(1, int.Parse(args[4], CultureInfo.InvariantCulture));
// Both ends are included: 3 to 5 gives 3 levels, while a LAST below FIRST gives an empty list
// instead of an exception.
var levels = Enumerable.Range(first, Math.Max(0, last - first + 1)).ToList();
var data = Directory.CreateTempSubdirectory("spindle-autoplay-");
var results = new LevelResult?[levels.Count];

LevelResult Play(int level)
{
    var start = new ProcessStartInfo("dotnet")
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        RedirectStandardInput = true,
        UseShellExecute = false,
    };
    // The level number is also the seed, so a rerun gets the same one, and a data directory per
    // level keeps parallel runs from sharing saved state.
    foreach (var a in new[] { dll, "--headless", "--autoplay", "--scene", $"{level}", "--max-levels", "1", "--seed", $"{level}",
                 "--seconds", limit, "--data-dir", Path.Combine(data.FullName, $"{level}") })
        start.ArgumentList.Add(a);
    using var p = Process.Start(start)!;
    p.StandardInput.Close();
    // Drained in the background while stdout is read to its end; a child blocked on a full stderr
    // pipe would otherwise never close stdout.
    var err = p.StandardError.ReadToEndAsync();
    var output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    _ = err.Result;
    // Without a summary line every field is null, so the level counts as not passed and its
    // figures show as "?".
    var summary = output.Split('\n').FirstOrDefault(l => l.StartsWith("summary:", StringComparison.Ordinal)) ?? "";
    string? Field(string name) => Regex.Match(summary, $@"\b{name}=([0-9.]+)") is { Success: true } m ? m.Groups[1].Value : null;
    int? completed = Field("levels_completed") is { } c ? int.Parse(c, CultureInfo.InvariantCulture) : null;
    int? deaths = Field("deaths") is { } d ? int.Parse(d, CultureInfo.InvariantCulture) : null;
    return new LevelResult(level, completed >= 1, deaths, Field("sim_seconds"));
}

void PlayAll(Action<LevelResult> done)
{
    var next = 0;
    // With 8 jobs and 3 levels 3 workers start; with no levels a single one starts and finds
    // nothing to do.
    var workers = Enumerable.Range(0, Math.Min(jobs, Math.Max(1, levels.Count))).Select(_ => Task.Run(() =>
    {
        int i;
        // The atomic increment gives each position to one worker only.
        while ((i = Interlocked.Increment(ref next) - 1) < levels.Count)
        {
            var r = Play(levels[i]);
            // Must be stored before done is called, because the redirected output reads this array
            // in its callback.
            results[i] = r;
            done(r);
        }
    })).ToArray();
    Task.WaitAll(workers);
}

try
{
    if (Console.IsOutputRedirected)
    {
        // lines in level order, each as soon as it and every level before it are done
        int printed = 0;
        var gate = new object();
        PlayAll(_ =>
        {
            // If level 3 ends first nothing is printed; once 1 and 2 are in, the loop prints on
            // through 3.
            lock (gate)
                while (printed < results.Length && results[printed] is { } r)
                {
                    Console.WriteLine(r.Line);
                    printed++;
                }
        });
    }
    else
    {
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask($"levels {first} to {last}", maxValue: levels.Count);
                int passedSoFar = 0;
                var gate = new object();
                PlayAll(r =>
                {
                    lock (gate)
                    {
                        if (r.Passed) passedSoFar++;
                        task.Increment(1);
                        task.Description = task.IsFinished
                            ? $"levels {first} to {last}: {passedSoFar} passed"
                            : $"level {r.Level} {(r.Passed ? "passed" : "NOT passed")} ({passedSoFar} passed so far)";
                    }
                });
            });
        var table = new Table { Border = TableBorder.Rounded };
        table.AddColumn("level").AddColumn("result").AddColumn(new TableColumn("attempts").RightAligned())
            .AddColumn(new TableColumn("deaths").RightAligned()).AddColumn(new TableColumn("simulated s").RightAligned());
        foreach (var r in results.OfType<LevelResult>())
            table.AddRow($"{r.Level}", r.Passed ? "[green]passed[/]" : "[red]NOT passed[/]", r.Passed ? $"{r.Attempts}" : "-",
                r.Deaths?.ToString(CultureInfo.InvariantCulture) ?? "?", r.SimSeconds ?? "?");
        AnsiConsole.Write(table);
    }
}
finally
{
    try { data.Delete(recursive: true); } catch (IOException) { }
}

var passed = results.OfType<LevelResult>().Where(r => r.Passed).ToList();
var attempts = passed.Select(r => r.Attempts).Order().ToList();
// An even count takes the upper middle value: 1, 2, 4, 7 gives 4.
var median = attempts.Count > 0 ? attempts[attempts.Count / 2].ToString(CultureInfo.InvariantCulture) : "-";
Console.WriteLine($"passed {passed.Count} of {levels.Count} levels; median attempts per passed level: {median}");
return 0;

sealed record LevelResult(int Level, bool Passed, int? Deaths, string? SimSeconds)
{
    /// <summary>
    /// The passing try follows the deaths, so 2 deaths make 3 attempts.
    /// </summary>
    public int Attempts => (Deaths ?? 0) + 1;
    public string Line => Passed
        ? $"level {Level}: passed, attempts {Attempts}, {SimSeconds}s"
        : $"level {Level}: NOT passed (deaths {Deaths?.ToString(CultureInfo.InvariantCulture) ?? "?"}, {SimSeconds ?? "?"}s)";
}
