using Faults.Tests.Support;
using Qorv;
using Qorv.advertisement;
using Spindle.App.Cli;
using Spindle.App.Debugger;
using Spindle.Platform.Host;
using Spindle.Platform.UI;
using Xunit.Abstractions;

namespace Faults.Tests;

/// <summary>The mediation debugger over a real run: start-up scene, then a level played by the bot.</summary>
[Collection(FaultsCollection.Name)]
public sealed class DebuggerTests(ITestOutputHelper output)
{
    private static InProcessRun StartLevel(bool window = false)
    {
        var run = new InProcessRun(new AppOptions { Debugger = true, Autoplay = true, Seed = 7 }, window: window);
        Assert.True(run.Runtime.LoadScene("Start"));
        run.Step(3);
        Assert.True(run.Runtime.LoadScene("1"));
        return run;
    }

    private static List<string> Texts(InProcessRun run) =>
        run.Runtime.FindComponents<UIText>().Where(t => t.Object.ActiveInHierarchy && t.SortOrder >= DebuggerUi.SortOrder).Select(t => t.Text).ToList();

    [Fact]
    public void Shows_placements_and_units_as_they_change_and_only_reads_the_mediation()
    {
        using var run = StartLevel();
        var debugger = run.Runtime.GetSystem<DebuggerSystem>()!;
        Assert.True(debugger.Open);
        run.Step(2);
        var manager = QORVManager.adManagerForTests!;
        var units = manager.m_placementList.Values.SelectMany(p => p.m_controllerList).ToList();
        var states = units.Select(u => (u.m_state, u.m_showTimes, u.m_loadDate, u.m_ifLoadAndShow)).ToList();
        int lines = run.Log.Lines.Count;
        for (int i = 0; i < 10; i++) debugger.AfterFrame(run.Runtime, 0.2f);
        Assert.Equal(states, units.Select(u => (u.m_state, u.m_showTimes, u.m_loadDate, u.m_ifLoadAndShow)).ToList());
        Assert.Equal(lines, run.Log.Lines.Count);

        var texts = Texts(run);
        foreach (var name in manager.m_placementList.Keys) Assert.Contains(name, texts);
        Assert.Contains("Interstitial  Rotate  show on", texts);
        Assert.Contains(texts, t => t.StartsWith("loading", StringComparison.Ordinal));

        run.Seconds(4);
        texts = Texts(run);
        Assert.Contains("loaded", texts);
        Assert.Contains(texts, t => t.Contains("event-name,", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Contains("AdvertBaseController", StringComparison.Ordinal));

        debugger.Toggle();
        run.Step(1);
        Assert.Empty(Texts(run));
    }

    [Fact]
    public void Buttons_load_show_and_close_a_placement()
    {
        using var run = StartLevel();
        run.Seconds(4);
        var placement = QORVManager.adManagerForTests!.getPlacement("gethint_rv")!;
        var buttons = run.Runtime.FindComponents<UIButton>().Where(b => b.SortOrder >= DebuggerUi.SortOrder).ToList();
        Assert.Equal(3 * QORVManager.adManagerForTests!.m_placementList.Count, buttons.Count);
        int before = run.Log.Messages.Count(m => m.Contains(" load called", StringComparison.Ordinal));
        var placements = QORVManager.adManagerForTests!.m_placementList.Values.ToList();
        int index = placements.IndexOf(placement);
        Assert.True(buttons[3 * index].Press());
        Assert.True(run.Log.Messages.Count(m => m.Contains(" load called", StringComparison.Ordinal)) > before);
        run.Seconds(3);
        Assert.True(buttons[3 * index + 1].Press());
        Assert.Contains(run.Log.Messages, m => m.Contains("AdvertPlacement show get show index", StringComparison.Ordinal));
        Assert.True(buttons[3 * index + 2].Press());
        Assert.Contains(run.Log.Messages, m => m.Contains(" close called", StringComparison.Ordinal));
    }

    [Fact]
    public void Screenshot_of_the_debugger_over_a_level()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("skipped: no DISPLAY (run under xvfb-run to take the screenshot)");
            return;
        }
        using var run = StartLevel(window: true);
        var path = Environment.GetEnvironmentVariable("DEBUGGER_SCREENSHOT") ?? Path.Combine(AppContext.BaseDirectory, "debugger.png");
        long start = run.Runtime.Time.FrameCount;
        WindowHost.Run(run.Runtime, new WindowOptions { ScreenshotPath = path }, () => run.Runtime.Time.FrameCount - start >= 300);
        Assert.True(File.Exists(path));
        // a twice-size copy of the top half, to read the small print
        var image = Raylib_cs.Raylib.LoadImage(path);
        Raylib_cs.Raylib.ImageCrop(ref image, new Raylib_cs.Rectangle(0, 0, image.Width, image.Height / 2));
        Raylib_cs.Raylib.ImageResizeNN(ref image, image.Width * 2, image.Height * 2);
        Raylib_cs.Raylib.ExportImage(image, Path.ChangeExtension(path, ".zoom.png"));
        Raylib_cs.Raylib.UnloadImage(image);
        output.WriteLine("screenshot " + path);
    }
}
