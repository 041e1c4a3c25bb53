/*
 * Plays the app headless inside the test process and judges each run by its exit code, its summary
 * and the files it leaves. Run clears the class-wide state, adds the shared options and calls
 * AppMain.Run; the tests then read the log, the events and the preferences from the data folder.
 * That folder belongs to one test instance and is kept between its runs, so a second run in the
 * same test continues from the first.
 */
using Spindle.App;
using Spindle.Game;

namespace App.Tests.Flow;

/// <summary>
/// Test classes in this collection run one after another and not beside other collections, because
/// they reset and use the same class-wide state.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FlowCollection
{
    public const string Name = "app flow (class-wide SDK and mediation state)";
}

/// <summary>Headless runs of the app from its start-up scene, through the menu into the levels and back.</summary>
[Collection(FlowCollection.Name)]
public sealed class StartupFlowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "spindle-flow-" + Guid.NewGuid().ToString("N"));

    public StartupFlowTests() => ClassWideState.Reset();

    public void Dispose()
    {
        ClassWideState.Reset();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private (int Code, string Out) Run(params string[] args)
    {
        // Two runs in one test share a process, so the state is cleared here to make each begin
        // like a fresh start.
        ClassWideState.Reset();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = AppMain.Run(args.Concat(new[] { "--headless", "--data-dir", _data, "--seed", "5" }).ToArray(), stdout, stderr);
        return (code, stdout.ToString());
    }

    /// <summary>
    /// Read from disk at each use, so it has to be called after a run has written the log.
    /// </summary>
    private string LogText => File.ReadAllText(Path.Combine(_data, "logs", "spindle.log"));
    private string EventsText => File.ReadAllText(Path.Combine(_data, "analytics", "events.jsonl"));

    [Fact]
    public void Start_up_opens_the_menu_with_the_sdk_started_and_the_interstitial_loading()
    {
        var (code, output) = Run("--frames", "30");
        Assert.Equal(0, code);
        Assert.Contains("scene=Menu", output);
        var log = LogText;
        Assert.Contains("QORVMSG QORVManager adver QORVManager init", log);
        Assert.Contains("QORVMSG QORVManager adver isLoadAdvertment placement levelend_it return False", log);
        Assert.Contains("\"BallUnlock 0\"", File.ReadAllText(Path.Combine(_data, "prefs.json")));
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Rings")]
    [InlineData("Sandbox")]
    public void The_app_scenes_build_and_run_without_errors(string scene)
    {
        var (code, output) = Run("--scene", scene, "--seconds", "4");
        Assert.Equal(0, code);
        Assert.Contains("scene=" + scene, output);
        // Only error lines about an exception or a failed build count; other error lines do not
        // fail the test.
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(_data, "logs", "spindle.log")),
            l => l.Contains("[error]") && (l.Contains("threw") || l.Contains("failed to build")));
    }

    [Fact]
    public void Autoplay_plays_levels_one_to_three_through_the_menu_and_shows_the_level_end_interstitial()
    {
        // The 900 seconds are an upper bound; exit=max_levels shows that the third level ended the
        // run.
        var (code, output) = Run("--autoplay", "--max-levels", "3", "--seconds", "900");
        Assert.Equal(0, code);
        Assert.Contains("levels_completed=3", output);
        Assert.Contains("exit=max_levels", output);
        var log = LogText;
        int one = log.IndexOf("autoplay: menu starts level 1", StringComparison.Ordinal);
        int two = log.IndexOf("autoplay: menu starts level 2", StringComparison.Ordinal);
        int three = log.IndexOf("autoplay: menu starts level 3", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line. With the first index at 0 or more and each next one
        // greater, all three lines are present and in order.
        Assert.True(one >= 0 && two > one && three > two, "the menu started levels 1, 2 and 3 in order");
        Assert.Contains("ADSHOW_levelend_it_show", EventsText);

        // A later run goes on with the highest open level.
        (code, output) = Run("--autoplay", "--max-levels", "1", "--seconds", "600");
        Assert.Equal(0, code);
        Assert.Contains("levels_completed=1", output);
        // Levels 1 to 3 were passed in the same data folder, so the menu offers level 4 next.
        Assert.Contains("autoplay: menu starts level 4", LogText);
    }
}
