using Faults.Tests.Support;
using Qorv;
using Spindle.App.Cli;
using Spindle.App.Debugger;
using Spindle.Game;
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
        run.Runtime.FindComponents<UIText>().Where(t => t.Object.IsShown && t.SortOrder >= DebuggerUi.SortOrder).Select(t => t.Text).ToList();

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

    [DisplayFact]
    public void Screenshot_of_the_debugger_over_a_level()
    {
        using var run = StartLevel(window: true);
        var path = Environment.GetEnvironmentVariable("DEBUGGER_SCREENSHOT") ?? Path.Combine(AppContext.BaseDirectory, "debugger.png");
        long start = run.Runtime.Time.FrameCount;
        new WindowHost(run.Runtime, new WindowOptions { ScreenshotPath = path }).Run(() => run.Runtime.Time.FrameCount - start >= 300);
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

/// <summary>The debugger's readout of one unit, from its fields and the log lines of its loads.</summary>
[Collection(FaultsCollection.Name)]
public sealed class DebuggerReadoutTests
{
    [Fact]
    public void Unit_readout_reports_age_limit_timings_and_expiry_without_touching_the_unit()
    {
        ClassWideState.Reset();
        var sink = new CapturingLogSink();
        var clock = new Spindle.Platform.Services.ManualClock();
        using var data = new TempFolder();
        var log = new Spindle.Platform.Services.PlatformLog(sink);
        var folder = new Spindle.Platform.Services.DataFolder(data.Path);
        Qorv.QORVUtil.Bind(new Spindle.Platform.Services.PlatformServices
        {
            Log = log, Prefs = new MemoryPreferenceStore(), Files = new MemoryPackagedFiles(),
            DataFolder = folder, Web = new FakeWebRequests(),
            Device = new Spindle.Platform.Services.DeviceInfo(folder, log, "1", "p", "en"), Clock = clock,
            Random = new Spindle.Platform.Services.RandomSource(1), Hosts = new Spindle.Platform.Services.HostClassRegistry(log),
            App = new Spindle.Platform.Services.DesktopAppControl(log, openLinks: false),
        });
        var feed = new MediationFeed(() => clock.NowTicks);
        log.AddSink(feed);
        var unit = new Qorv.advertisement.TopOn.AdvertTopOnInterstitialController(
            (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse("""{"adid":"u1","loadSecond":50000,"showTimes":3}""")!, "a", "d", false);

        var never = MediationReadout.ReadUnit(unit, feed, clock.NowTicks);
        Assert.Equal(("TopOn", "u1", "idle", false, "never/5.00s", "0/3", "-", ""), (never.Network, never.UnitId, never.State, never.ReadsLoaded, never.Age, never.Shows, never.LastLoad, never.Status));

        unit.load(null, null);
        clock.Advance(TimeSpan.FromSeconds(2.5));
        Assert.Equal("loading 2.50s", MediationReadout.ReadUnit(unit, feed, clock.NowTicks).Status);
        unit.onInterstitialAdLoad("u1");
        clock.Advance(TimeSpan.FromSeconds(4));
        var fresh = MediationReadout.ReadUnit(unit, feed, clock.NowTicks);
        Assert.Equal(("loaded", true, "4.00s/5.00s", "2.50s"), (fresh.State, fresh.ReadsLoaded, fresh.Age, fresh.LastLoad));

        clock.Advance(TimeSpan.FromSeconds(2));
        int lines = sink.Lines.Count;
        var expired = MediationReadout.ReadUnit(unit, feed, clock.NowTicks);
        Assert.Equal(("loaded", false, "6.00s/5.00s old"), (expired.State, expired.ReadsLoaded, expired.Age));
        Assert.Equal(lines, sink.Lines.Count);
        Assert.Equal(Qorv.advertisement.AdvertBaseController.STATE_LOADED, unit.m_state);

        unit.load(null, null);
        unit.onInterstitialAdLoadFail("u1", "3", "No fill");
        var failed = MediationReadout.ReadUnit(unit, feed, clock.NowTicks);
        Assert.Equal(("error", "No fill", "0.00s"), (failed.State, failed.Status, failed.LastLoad));
        ClassWideState.Reset();
    }
}
