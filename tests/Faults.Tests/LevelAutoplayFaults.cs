/*
 * Plays each chosen level and seed pair in a fresh in-process run and folds the outcomes into one
 * row of the shared fault table. Play loads the start scene, then the level, and steps frames
 * until the session asks to stop, the app asks to quit or a limit is reached. A failure while
 * loading or stepping comes back as a tuple rather than an exception, so one bad pair does not end
 * the sweep.
 */
using Faults.Tests.Support;
using Spindle.App.Cli;
using Spindle.Platform.Services;
using Xunit.Abstractions;

namespace Faults.Tests;

/// <summary>
/// Levels played by the autoplay bot after the start-up scene (so the SDK, the mediation and the ad stand-ins run
/// alongside). CI plays a sample; FAULTS_FULL=1 (scripts/faults.sh --full) plays all forty levels with three seeds.
/// </summary>
[Collection(FaultsCollection.Name)]
public sealed class LevelAutoplayFaults(FaultTable table, ITestOutputHelper output)
{
    /// <summary>
    /// Simulated seconds per level; at 60 frames a second this caps a run at 36000 frames.
    /// </summary>
    private const double LimitSeconds = 600;
    /// <summary>Wall time a level may take (one takes a second or two): a run that stalls fails in seconds, not minutes.</summary>
    private static readonly TimeSpan WallLimit = TimeSpan.FromSeconds(30);
    private static readonly int[] SampleLevels = [1, 5, 10, 15, 20, 26, 33, 40];
    private static readonly int[] SampleSeeds = [1, 2];

    private static bool Full => Environment.GetEnvironmentVariable("FAULTS_FULL") == "1";

    [Fact]
    public void Autoplayed_levels_keep_running()
    {
        var levels = Full ? Enumerable.Range(1, 40).ToArray() : SampleLevels;
        var seeds = Full ? [1, 2, 3] : SampleSeeds;
        int runs = 0, completed = 0, deaths = 0;
        var problems = new List<string>();
        double simSeconds = 0;
        foreach (var level in levels)
            foreach (var seed in seeds)
            {
                runs++;
                var (ok, done, died, seconds, problem) = Play(level, seed);
                simSeconds += seconds;
                completed += done;
                deaths += died;
                if (!ok) problems.Add($"level {level} seed {seed}: {problem}");
            }
        // The row is recorded before the assertion, so a failed sweep still appears in the table.
        // Its detail holds at most three problems; the sample makes 16 runs and the full set 120.
        var row = table.Record("levels", $"{levels.Length} levels x {seeds.Length} seeds autoplayed{(Full ? " (full)" : " (sample)")}",
            "no frame fails, no behaviour or system throws, the run ends by its stop condition",
            problems.Count == 0,
            problems.Count > 0 ? string.Join("; ", problems.Take(3))
                : $"{completed} of {runs} completed, {deaths} deaths, {simSeconds:0} simulated s");
        output.WriteLine(FaultTable.Format([row]));
        Assert.True(problems.Count == 0, row.Detail);
    }

    private static (bool Ok, int Completed, int Deaths, double Seconds, string Problem) Play(int level, int seed)
    {
        using var run = new InProcessRun(new AppOptions { Autoplay = true, MaxLevels = 1, Seed = seed });
        try
        {
            if (!run.Runtime.LoadScene("Start")) return (false, 0, 0, 0, "start scene did not load");
            run.Step(3);
            if (!run.Runtime.LoadScene(level.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                return (false, 0, 0, 0, "level scene did not load");
            int frames = 0, limit = (int)(LimitSeconds * 60);
            var wall = System.Diagnostics.Stopwatch.StartNew();
            while (!run.Session.Control.StopRequested && frames < limit && !run.App.Services.App.QuitRequested)
            {
                // The frame limit bounds simulated time only, so this check bounds real time when
                // frames run slowly. Dividing by 60 turns steps into seconds: 1800 frames report
                // as 30.
                if (wall.Elapsed > WallLimit)
                    return (false, 0, 0, frames / 60.0, $"still running after {WallLimit.TotalSeconds:0} s of wall time ({frames / 60.0:0} simulated s)");
                run.Step();
                frames++;
            }
            // An exception that was logged instead of passed on does not reach the catch below, so
            // the error lines are searched for it. Without a match the default line has a null
            // Message, which is what the next check tests.
            var thrown = run.Log.Lines.FirstOrDefault(l => l.Severity == LogSeverity.Error &&
                (l.Message.Contains(" threw ", StringComparison.Ordinal) || l.Message.StartsWith("system ", StringComparison.Ordinal)));
            int done = (int)run.Runtime.Stats.Get("levels_completed"), died = (int)run.Runtime.Stats.Get("deaths");
            if (thrown.Message is not null) return (false, done, died, frames / 60.0, thrown.Message);
            return (true, done, died, frames / 60.0, "");
        }
        catch (Exception e)
        {
            return (false, 0, 0, 0, e.GetType().Name + ": " + e.Message);
        }
    }
}
