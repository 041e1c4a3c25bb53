/*
 * Checks what a whole run leaves behind: the exit code, the single summary line on standard
 * output, and the log and preferences in its data folder. Each test takes a new folder name from
 * NewDataDir, starts the program through SpindleProcess.Run and reads the results once the process
 * has ended; Dispose then removes the folders. Runs are compared by their summary text, so equal
 * seeds must give equal output from equally empty folders. The exit word of the summary tells
 * which limit stopped the run, and tests that set two limits rely on it.
 */
using System.Text.RegularExpressions;
using Spindle.Platform.Services;

namespace App.Tests.Cli;

/// <summary>Runs the built spindle as a child process, each with a fresh data folder.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the list holds only the folders of the test
    /// that just ran.
    /// </summary>
    private readonly List<string> _folders = new();

    public void Dispose()
    {
        foreach (var f in _folders)
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException, so a leftover or missing folder doesn't fail the test.
            try { Directory.Delete(f, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Only the name is made here, not the folder: creating it is left to whoever opens it, so a
    /// run starts with nothing stored.
    /// </summary>
    private string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "spindle-app-test-" + Guid.NewGuid().ToString("N"));
        _folders.Add(dir);
        return dir;
    }

    private static (int Code, string Out, string Err) Spindle(params string[] args) => SpindleProcess.Run(args);

    /// <summary>
    /// The groups are 1 frames, 2 simulated seconds with two decimals, 3 the seed, which may be
    /// negative, and 4 the exit word. The anchors let nothing stand before or after, so a new
    /// summary field has to be added here too.
    /// </summary>
    private static readonly Regex SummaryLine = new(
        @"^summary: scene=\S+ frames=(\d+) sim_seconds=(\d+\.\d\d) levels_completed=\d+ deaths=\d+ ads_shown=\d+ seed=(-?\d+) exit=(\w+)$");

    [Fact]
    public void A_headless_run_prints_one_summary_line_and_the_same_seed_repeats_it()
    {
        var first = Spindle("--headless", "--frames", "90", "--seed", "42", "--data-dir", NewDataDir());
        Assert.True(first.Code == 0, first.Err);
        var line = Assert.Single(first.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var m = SummaryLine.Match(line);
        Assert.True(m.Success, line);
        // 90 frames make 1.50 seconds, so a headless frame advances the game by 1/60 of a second.
        Assert.Equal(("90", "1.50", "42", "frames"), (m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value, m.Groups[4].Value));

        // A second folder keeps what the first run stored from influencing the repeat.
        var second = Spindle("--headless", "--frames", "90", "--seed", "42", "--data-dir", NewDataDir());
        Assert.Equal(first.Out, second.Out);
    }

    [Fact]
    public void An_autoplayed_level_with_adverts_repeats_exactly_with_the_same_seed()
    {
        string[] args = ["--headless", "--autoplay", "--scene", "4", "--max-levels", "1", "--seed", "11"];
        var first = Spindle([.. args, "--data-dir", NewDataDir()]);
        Assert.True(first.Code == 0, first.Err);
        Assert.Contains(" levels_completed=1 ", first.Out);
        var second = Spindle([.. args, "--data-dir", NewDataDir()]);
        Assert.Equal(first.Out, second.Out);
    }

    [Fact]
    public void The_bot_plays_on_through_the_menu_with_the_debugger_open()
    {
        // Without --scene the bot has to get from the menu into a level. The 200 seconds are only
        // an upper limit: exit=max_levels below proves that the passed level ended the run.
        var run = Spindle("--headless", "--autoplay", "--debugger", "--max-levels", "1", "--seconds", "200", "--seed", "1", "--data-dir", NewDataDir());
        Assert.True(run.Code == 0, run.Err);
        Assert.Contains(" levels_completed=1 ", run.Out);
        Assert.EndsWith(" exit=max_levels", run.Out.Trim());
    }

    [Fact]
    public void Simulated_seconds_stop_the_run()
    {
        var run = Spindle("--headless", "--seconds", "0.5", "--seed", "1", "--data-dir", NewDataDir());
        Assert.True(run.Code == 0, run.Err);
        // 0.5 seconds at 60 frames a second is 30 frames.
        Assert.Contains(" frames=30 sim_seconds=0.50 ", run.Out);
        Assert.EndsWith(" exit=seconds", run.Out.Trim());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(20261224)]
    public void The_bot_wins_the_ring_mode_for_any_seed(int seed)
    {
        var dir = NewDataDir();
        var run = Spindle("--headless", "--autoplay", "--scene", "Rings", "--seconds", "300", "--max-levels", "1",
            "--seed", seed.ToString(), "--data-dir", dir);
        Assert.True(run.Code == 0, run.Err);
        Assert.Contains(" levels_completed=1 deaths=0 ", run.Out);
        Assert.EndsWith(" exit=max_levels", run.Out.Trim());
        var log = File.ReadAllText(Path.Combine(dir, "logs", "spindle.log"));
        Assert.Contains("YOU WON.", log);
        // The log is searched for a loss as well, so a lost round before the win can't go
        // unnoticed.
        Assert.DoesNotContain("END GAME.", log);
    }

    [Fact]
    public void The_bot_wins_the_ring_mode_again_and_again_each_win_standing_its_moment_and_paying_a_diamond()
    {
        var dir = NewDataDir();
        // No --max-levels here, so the bot goes on after each win until 60 simulated seconds are
        // over.
        var run = Spindle("--headless", "--autoplay", "--scene", "Rings", "--seconds", "60", "--seed", "3", "--data-dir", dir);
        Assert.True(run.Code == 0, run.Err);
        // The pattern includes deaths=0: after a death it doesn't match, the group is empty and
        // int.Parse throws, which fails the test.
        var won = int.Parse(System.Text.RegularExpressions.Regex.Match(run.Out, @" levels_completed=(\d+) deaths=0 ").Groups[1].Value);
        Assert.True(won >= 5, run.Out);
        var log = File.ReadAllLines(Path.Combine(dir, "logs", "spindle.log"));
        // The summary, two kinds of log line and the stored diamonds must all give the same number
        // of wins.
        Assert.Equal(won, log.Count(l => l.EndsWith(" YOU WON.", StringComparison.Ordinal)));
        Assert.Equal(won, log.Count(l => l.Contains("] rings won in ", StringComparison.Ordinal)));
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        // The folder started empty, so the stored total equals the wins only if each win pays one
        // diamond.
        Assert.Equal(won, prefs.RootElement.GetProperty("entries").GetProperty("DiamondScore").GetProperty("int").GetInt32());
    }

    [Fact]
    public void Help_names_the_keys_and_the_scenes()
    {
        var run = Spindle("--help");
        Assert.Equal(0, run.Code);
        // P is looked for with spaces around it, since the bare letter could match inside other
        // words.
        foreach (var word in new[] { "click", "drag", "Escape", "F2", "  P  ", "Start", "Menu", "Rings", "Sandbox", "AdsDemo", "levels.json" })
            Assert.Contains(word, run.Out);
    }

    [Fact]
    public void A_window_run_prints_only_the_summary_and_logs_the_native_libraries_own_lines()
    {
        // Without a display the test returns early and is counted as passed, leaving only this
        // line on the console as a trace.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: no DISPLAY (run under xvfb-run)");
            return;
        }
        var dir = NewDataDir();
        var run = Spindle("--frames", "20", "--seed", "1", "--data-dir", dir);
        Assert.True(run.Code == 0, run.Err);
        var line = Assert.Single(run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(SummaryLine, line);
        var log = File.ReadAllLines(Path.Combine(dir, "logs", "spindle.log"));
        Assert.Contains(log, l => l.Contains("[info] raylib: ") && l.Contains("Initializing raylib"));
        // standard error holds our log's lines only (no sound library chatter on a machine without a sound card)
        Assert.All(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.StartsWith("[", l));
    }

    [Fact]
    public void A_data_folder_held_by_another_process_exits_3_naming_it()
    {
        var dir = NewDataDir();
        // The store stays open until the test method ends, so the child process meets a folder
        // already in use.
        using var holder = new FilePreferenceStore(dir, new PlatformLog());
        var run = Spindle("--headless", "--frames", "1", "--data-dir", dir);
        Assert.Equal(3, run.Code);
        Assert.Contains(Path.GetFullPath(dir), run.Err);
        Assert.Equal("", run.Out);
    }
}
