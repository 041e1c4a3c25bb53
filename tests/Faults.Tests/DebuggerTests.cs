/*
 * Runs the app in process with its mediation debugger on and checks what the debugger records,
 * draws and exports. DebuggerTests mostly starts from a stored fixture, drives loads and shows by
 * hand through the sandbox and a simulated clock, then reads a Snapshot or a built page.
 * DebuggerPanelTests loads the Start scene and clicks the buttons and texts it finds on screen,
 * and DebuggerWindowTests measures the drawn texts in a real window. The mediation is reached
 * through static members such as AdvertManager.Current, so QORVManager.init or the scene must have
 * run before placements are read.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Faults.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Qorv;
using Qorv.advertisement;
using Spindle.App.Cli;
using Spindle.App.Debugger;
using Spindle.ConfigServer;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.AdNetworks.TopOn;
using Spindle.Platform.Host;
using Spindle.Platform.Input;
using Spindle.Platform.Services;
using Spindle.Platform.UI;

namespace Faults.Tests;

/// <summary>
/// The mediation debugger over in-process runs: what it records of shows, loads and configurations, that watching
/// changes nothing the mediation does or logs, and its panel driven by clicks through the UI system.
/// </summary>
[Collection(FaultsCollection.Name)]
public sealed class DebuggerTests
{
    // Three TopOn units: b serves one show per load, a's ad lives 5 s, c has no limits; two placements that refuse;
    // one whose first unit never gets an ad.
    private const string Fixture = """
        {"vendorList":[{"name":"TopOn","appid":"app|key"}],
         "placeList":[
          {"name":"p","type":"Interstitial","playModel":"Priority","launchTime":0,"show":true,"adList":[
            {"source":"TopOn","adid":"b-limit","loadSecond":0,"showTimes":1},
            {"source":"TopOn","adid":"a-life","loadSecond":50000,"showTimes":0},
            {"source":"TopOn","adid":"c-plain","loadSecond":0,"showTimes":0}]},
          {"name":"off","type":"Interstitial","launchTime":0,"show":false,"adList":[{"source":"TopOn","adid":"x","loadSecond":0,"showTimes":0}]},
          {"name":"gated","type":"Interstitial","launchTime":5,"show":true,"adList":[{"source":"TopOn","adid":"y","loadSecond":0,"showTimes":0}]},
          {"name":"q","type":"Interstitial","launchTime":0,"show":true,"adList":[
            {"source":"TopOn","adid":"n-never","loadSecond":50000,"showTimes":0},
            {"source":"TopOn","adid":"d-plain","loadSecond":0,"showTimes":0}]}]}
        """;

    /// <summary>
    /// Starts a run whose configurations come from the stored preferences. They must be written
    /// before init, which reads them; written later, the packaged ones would be live and the
    /// placements p, off, gated and q would not exist. The caller disposes the run.
    /// </summary>
    private static InProcessRun FixtureRun()
    {
        var run = new InProcessRun(new AppOptions { Debugger = true, Seed = 1 });
        run.App.Services.Prefs.SetString("adconfig", Fixture);
        run.App.Services.Prefs.SetString("gbconfig", """{"appname":"Stored","channel":"desktop"}""");
        // With Manual on, a load or show stays pending until the test calls FillLoad, OpenShow or
        // EndShow, which makes the order and the latencies exact.
        run.Sandbox.UseSettings(AdSandboxSettings.Default.WithDefaults(new AdUnitSettings { Manual = true }));
        run.Step();
        QORVManager.init();
        return run;
    }

    /// <summary>
    /// Moves the clock without running a frame, so whatever depends on the time is noticed only at
    /// the next Step or call. It needs a run with a simulated clock.
    /// </summary>
    private static void Advance(InProcessRun run, double seconds) =>
        run.App.SimulatedClock!.NowTicks += (long)(seconds * TimeSpan.TicksPerSecond);

    /// <summary>Loads, shows, closes, lets a cache run out and shows again; asks the two refusing placements; shows q.</summary>
    private static void Script(InProcessRun run)
    {
        var p = AdvertManager.Current!.m_placementList["p"];
        p.load(null, null);
        Advance(run, 0.5);
        // The three units are filled together, half a second after the request; this gives the
        // ready events their latency of 0.5.
        foreach (var id in new[] { "b-limit", "a-life", "c-plain" }) run.Sandbox.FillLoad(SimTopOn.Network, id);
        run.Step();
        p.show(null, null);
        run.Step();
        // The wait lies between the show call and the opening, so it counts as the latency of the
        // showed event and not as time on screen.
        Advance(run, 0.25);
        run.Sandbox.OpenShow(SimTopOn.Network, "b-limit");
        run.Step();
        Advance(run, 2);
        run.Sandbox.EndShow(SimTopOn.Network, "b-limit", ShowOutcome.Finished);
        run.Step();
        // Six seconds outlast the 5 s life of a-life's ad, and b-limit has used its one show and
        // waits for a new fill. The second show therefore has to pass over both and take c-plain
        // at index 2.
        Advance(run, 6);
        p.show(null, null);
        AdvertManager.Current!.m_placementList["off"].show(null, null);
        AdvertManager.Current!.m_placementList["gated"].show(null, null);
        run.Step();
        var q = AdvertManager.Current!.m_placementList["q"];
        q.load(null, null);
        // Only the second unit of q is filled. The first stays in its loading state, so the show
        // must skip it as not loaded.
        run.Sandbox.FillLoad(SimTopOn.Network, "d-plain");
        run.Step();
        q.show(null, null);
        run.Step();
    }

    /// <summary>
    /// Keeps the mediation's own log lines and leaves out those of the app. The list is a copy, so
    /// it can be compared after the run has been disposed.
    /// </summary>
    private static List<string> SdkLines(InProcessRun run) =>
        run.Log.Messages.Where(m => m.StartsWith("QORVMSG ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Relies on the run having been built with Debugger = true, as the runs in this class are.
    /// </summary>
    private static DebuggerSystem Debugger(InProcessRun run) => run.Runtime.GetSystem<DebuggerSystem>()!;

    [Fact]
    public void Each_show_records_its_show_type_start_index_choice_and_the_units_skipped_with_their_reason()
    {
        using var run = FixtureRun();
        Script(run);
        var shows = Debugger(run).Snapshot().Shows;

        // Two shows of p, the two refusals and the one of q: a refused show is recorded too, with
        // its reason in Refused and in the order of the calls.
        Assert.Equal(5, shows.Count);
        Assert.Equal(("p", "Priority", 0, 0, "b-limit", true, 0), (shows[0].Placement, shows[0].ShowType, shows[0].StartIndex, shows[0].ChosenIndex, shows[0].ChosenUnitId, shows[0].Shown, shows[0].Skipped.Count));
        var second = shows[1];
        Assert.Equal((0, 2, "c-plain", true), (second.StartIndex, second.ChosenIndex, second.ChosenUnitId, second.Shown));
        // A skipped unit keeps the state it had before the show looked at it. The expired ad still
        // read as loaded then, while the unit at its limit was already loading its next one.
        Assert.Equal([(0, "b-limit", "show limit", "loading"), (1, "a-life", "expired", "loaded")],
            second.Skipped.Select(s => (s.Index, s.UnitId, s.Reason, s.StateBefore)).ToList());
        Assert.Equal([("off", "show off"), ("gated", "launch gate")], shows.Skip(2).Take(2).Select(s => (s.Placement, s.Refused)).ToList());
        // a unit that never had an ad is not loaded, though its first freshness reading counts as an expiry
        Assert.Equal((1, "n-never", "not loaded", "loading"), (shows[4].ChosenIndex, shows[4].Skipped.Single().UnitId, shows[4].Skipped.Single().Reason, shows[4].Skipped.Single().StateBefore));
    }

    [Fact]
    public void The_timeline_holds_requests_readies_shows_and_closes_with_their_latencies()
    {
        using var run = FixtureRun();
        Script(run);
        var timeline = Debugger(run).Snapshot().Timeline.Where(e => e.Placement == "p").ToList();
        // Events without a latency get -1, so that a missing value cannot pass for a measured
        // zero. Rounding to two digits turns 0.25 s plus a frame, 0.2667, into 0.27.
        var b = timeline.Where(e => e.UnitId == "b-limit").Select(e => (e.Kind, Math.Round(e.LatencySeconds ?? -1, 2))).ToList();

        // request; ready half a second later; chosen; opened 0.25 s and a frame after the show;
        // its one show used up, a new request; closed after 2 s and a frame on screen; passed over at the second show
        Assert.Equal([("request", -1), ("ready", 0.5), ("show", -1), ("showed", 0.27), ("request", -1), ("closed", 2.02)], b);
        Assert.Equal("chose 2, skipped 0 1", timeline.Last(e => e.Kind == "show").Detail);
        // The second request follows from the expired ad. No show event appears, because the unit
        // was only passed over.
        Assert.Equal(["request", "ready", "request"], timeline.Where(e => e.UnitId == "a-life").Select(e => e.Kind).ToList());
    }

    [Fact]
    public void Watching_changes_neither_the_mediation_nor_its_log()
    {
        // Plays the same script with or without the observer and returns the mediation's log. Each
        // run is disposed before the next starts, so the two do not overlap in the static state
        // they use.
        List<string> Lines(bool watched)
        {
            using var run = FixtureRun();
            // The debugger is built in both runs and only its observer is taken away here, after
            // the start and before the script. Setup thus stays the same on both sides of the
            // comparison.
            if (!watched) AdvertObservation.Observer = null;
            Script(run);
            var debugger = Debugger(run);
            if (watched)
            {
                // every page read and drawn, again and again: no log line, no field of a unit changes
                var units = AdvertManager.Current!.m_placementList.Values.SelectMany(p => p.m_controllerList).ToList();
                // The field values are copied into tuples now; a list of the units themselves
                // would change along with them and compare equal whatever happened.
                var fields = units.Select(u => (u.m_state, u.m_showTimes, u.m_loadDate, u.m_ifLoadAndShow, u.m_host)).ToList();
                int before = run.Log.Lines.Count;
                for (int tab = 0; tab < DebuggerPanel.Tabs.Length; tab++)
                {
                    debugger.Panel?.Select(tab);
                    for (int i = 0; i < 3; i++) debugger.AfterFrame(run.Runtime, 0.2f);
                }
                Assert.Equal(before, run.Log.Lines.Count);
                Assert.Equal(fields, units.Select(u => (u.m_state, u.m_showTimes, u.m_loadDate, u.m_ifLoadAndShow, u.m_host)).ToList());
            }
            return SdkLines(run);
        }

        // The line looked for below proves that the script logged something, since two empty logs
        // would be equal as well.
        var watched = Lines(watched: true);
        Assert.Contains(watched, l => l.Contains("AdvertPlacement show get show index 0", StringComparison.Ordinal));
        Assert.Equal(Lines(watched: false), watched);
    }

    [Fact]
    public async Task The_config_page_names_the_live_configurations_and_the_last_fetch_of_each_path()
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(Path.Combine(data.Path, "default"));
        // Only the global configuration is put on the server. The request for the advert
        // configuration then gets a 404, so a single update shows a success and a failure side by
        // side.
        File.WriteAllText(Path.Combine(data.Path, "default", "gbcfg.json"), """{"appname":"Remote","channel":"desktop"}""");
        // Port 0 lets the system pick a free port. The real address is known only after the start,
        // which is why BoundAddresses is asked later.
        var server = ConfigServerApp.Build(["--data", data.Path, "--port", "0"], _ => { });
        await server.StartAsync();
        try
        {
            using var run = new InProcessRun(new AppOptions { Debugger = true, Seed = 2 });
            run.Step();
            QORVUtil.ConfigServerAddress = ConfigServerApp.BoundAddresses(server).First(a => a.StartsWith("http://127.0.0.1:", StringComparison.Ordinal));
            QORVManager.init();
            // The state before the update is read first, to show that init sends no request by
            // itself and that both origins start as packaged.
            var before = Debugger(run).Snapshot().Config;
            Assert.Equal(("packaged", "packaged", false, false), (before.Global.Origin, before.Advert.Origin, before.GbFetch.Sent, before.AdFetch.Sent));

            Assert.True(FrameRoutines.RunToEnd(run, QORVManager.updateRemoteConfig()));
            // The snapshot above was taken before the update, so the new state needs a fresh one.
            var config = Debugger(run).Snapshot().Config;
            Assert.Equal(QORVUtil.ConfigServerAddress, config.ServerAddress);
            Assert.Equal(("remote", true, "Remote"), (config.Global.Origin, config.Global.Applied, config.AppName));
            Assert.Equal((200L, "applied, stored and handed to the host"), (config.GbFetch.Status, config.GbFetch.Outcome));
            // A failed fetch must leave the live configuration alone: the origin stays packaged
            // although the request was sent and answered.
            Assert.Equal("packaged", config.Advert.Origin);
            Assert.Equal((404L, "error status, nothing changed"), (config.AdFetch.Status, config.AdFetch.Outcome));
            Assert.Contains("404", config.AdFetch.Error);
            Assert.EndsWith("/appserver/index.php/GetADConfig", config.AdFetch.Url);
            Assert.True(config.AdFetch.EndedAt >= config.AdFetch.StartedAt);
        }
        finally
        {
            // The run is disposed at the end of the try block, so the server goes down only after
            // its client, also when an assertion fails.
            await server.StopAsync();
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task The_config_page_lists_the_networks_in_force_and_the_history_of_what_each_configuration_changed()
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(Path.Combine(data.Path, "default"));
        var packaged = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", "adcfg.json"));
        // The served configuration is the packaged one with a single network taken out, so that
        // the recorded changes are due to this network alone.
        var served = JsonNode.Parse(packaged)!.AsObject();
        // Index 1 is TopOn, as the two lists of networks compared below confirm. Its units go as
        // well, so that no placement refers to a network that is no longer listed.
        served["vendorList"]!.AsArray().RemoveAt(1);
        foreach (var place in served["placeList"]!.AsArray())
        {
            var ads = place!["adList"]!.AsArray();
            // Counts down because RemoveAt moves the later items forward. Counting up, with TopOn
            // at 0 and 1, removing 0 would put the second at 0 and the loop would go on at 1.
            for (int i = ads.Count - 1; i >= 0; i--)
                if ((string?)ads[i]!["source"] == "TopOn") ads.RemoveAt(i);
        }
        File.WriteAllText(Path.Combine(data.Path, "default", "adcfg.json"), served.ToJsonString());
        var server = ConfigServerApp.Build(["--data", data.Path, "--port", "0"], _ => { });
        await server.StartAsync();
        try
        {
            using var run = new InProcessRun(new AppOptions { Debugger = true, Seed = 2 });
            run.Step();
            QORVUtil.ConfigServerAddress = ConfigServerApp.BoundAddresses(server).First(a => a.StartsWith("http://127.0.0.1:", StringComparison.Ordinal));
            QORVManager.init();
            Assert.Equal(["Admob", "TopOn", "Unity"], Debugger(run).Snapshot().Config.Vendors);
            Assert.True(FrameRoutines.RunToEnd(run, QORVManager.updateRemoteConfig()));

            var config = Debugger(run).Snapshot().Config;
            Assert.Equal(["Admob", "Unity"], config.Vendors);
            // No global entry from the server appears, because the folder holds no gbcfg.json and
            // only a configuration that was applied enters the history.
            Assert.Equal(["global packaged", "advert packaged", "advert server"], config.History.Select(e => e.Kind + " " + e.Source));
            var page = string.Join("\n", Spindle.App.Debugger.Pages.ConfigPage.Build(Debugger(run).Snapshot()).Select(l => string.Join(" ", l.Cells.Select(c => c.Text))));
            Assert.Contains("networks Admob Unity", page);
            Assert.Contains("advert from server:", page);
            // the packaged one came first: all its keys are new, said in one line
            Assert.Matches(@"\+ \d+ keys, all added: the first advert configuration recorded", page);
            // The removed key's old value appears shortened: its last part is cut to four
            // characters, followed by eight hexadecimal digits that tell values apart. The check
            // after it makes sure that the full text is nowhere on the page.
            Assert.Matches(@"- vendorList\[TopOn\]\.appid \(was ""a5f1c0e7d3b2a1\|\*\*\*\*3a58"" #[0-9a-f]{8}\)", page);
            Assert.DoesNotContain("9c4e7a1f03b5d8e26a7c4f1e0b9d3a58", page);
        }
        finally
        {
            await server.StopAsync();
            await server.DisposeAsync();
        }
    }

    [Fact]
    public void The_waterfall_shows_each_unit_in_configured_order_with_its_ecpm_fill_load_time_and_revenue()
    {
        using var run = FixtureRun();
        // These settings replace the ones of FixtureRun, so Manual has to be repeated or the
        // sandbox would answer without the script.
        run.Sandbox.UseSettings(AdSandboxSettings.Default.WithDefaults(new AdUnitSettings { Manual = true, Ecpm = 8 }));
        Script(run);
        var p = Debugger(run).Snapshot().Placements[0];
        Assert.Equal(["b-limit", "a-life", "c-plain"], p.Units.Select(u => u.UnitId));
        var b = p.Units[0];
        // The eCPM is a price for a thousand impressions: one at 8 earns 8 / 1000 = 0.008. Only
        // b-limit's show was opened, so the total row counts one show too, although c-plain was
        // chosen later.
        Assert.Equal((8.0, 1, 0.008), (b.Ecpm, b.Impressions, Math.Round(b.Revenue!.Value, 6)));
        Assert.Equal(0.5, b.MedianLoadSeconds!.Value, 3);
        // Two requests and one fill make 0.5. The cast comes before the division, as whole numbers
        // would give 0.
        Assert.Equal((double)b.Fills / b.Requests, b.FillsPerRequest);

        var page = Spindle.App.Debugger.Pages.WaterfallPage.Build(Debugger(run).Snapshot()).Select(l => string.Join(" ", l.Cells.Select(c => c.Text))).ToList();
        Assert.Contains(page, l => l.StartsWith("0 TopOn b-limit 8.00 ", StringComparison.Ordinal) && l.EndsWith(" 0.0080", StringComparison.Ordinal));
        Assert.Contains(page, l => l == "all 1 show 0.0080");
    }

    [Fact]
    public void A_stored_copy_is_named_as_the_live_configuration()
    {
        using var run = FixtureRun();
        var config = Debugger(run).Snapshot().Config;
        // The count of 4 includes off and gated: a placement that refuses its shows is still part
        // of the configuration.
        Assert.Equal(("stored", "stored", "Stored", 4), (config.Global.Origin, config.Advert.Origin, config.AppName, config.PlacementCount));
    }

    [Theory]
    [InlineData("direct", "no effect in this build")]
    [InlineData("level_rules", "takes effect")]
    public void The_config_tab_says_which_level_end_rule_keys_take_effect_in_the_running_build(string route, string effect)
    {
        var options = new AppOptions { Debugger = true, Seed = 1 };
        // The route is an app setting and has to be in the options before the run is built from
        // them.
        options.Settings["levelend_advert"] = route;
        using var run = new InProcessRun(options);
        // One rule is given as text and the other as a number, and both must be read. The gethint
        // key must stay off the list, which is only for the end of a level.
        run.App.Services.Prefs.SetString("gbconfig", """{"channel":"desktop","advertparam_levelend_it_lowerlevel":"3","advertparam_levelend_it_cooldown":9,"advertparam_gethint_rv_lowerlevel":1}""");
        // The interval comes from the preferences and not from the configuration. The page shows
        // it as a countdown of 2, and only when the level rules are in use.
        run.App.Services.Prefs.SetInt("advertparam_levelend_it_levelinterval", 2);
        run.Step();
        QORVManager.init();
        var view = Debugger(run).Snapshot().Config.LevelEnd;
        Assert.Equal(route == "level_rules", view.ByLevelRules);
        Assert.Equal(["advertparam_levelend_it_lowerlevel", "advertparam_levelend_it_cooldown"], view.Rules.Select(r => r.Key));
        var text = Spindle.App.Debugger.Pages.ConfigPage.Build(Debugger(run).Snapshot())
            .Select(l => string.Join(" ", l.Cells.Select(c => c.Text))).ToList();
        Assert.Contains(text, l => l.Contains("advertparam_levelend_it_lowerlevel = 3 · " + effect));
        // The cooldown has no effect on either route, so its line is expected to be the same in
        // both cases, unlike the one for the lower level.
        Assert.Contains(text, l => l.Contains("advertparam_levelend_it_cooldown = 9 · no effect"));
        Assert.Equal(view.ByLevelRules, text.Any(l => l.StartsWith("countdown 2 ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Export_writes_the_session_as_json_text_and_a_sandbox_file_that_reads_back()
    {
        using var run = FixtureRun();
        Script(run);
        // Changes one value after the script, so that the exports can show a live switch laid over
        // the settings: the text marks it with a star.
        run.Sandbox.SetSwitches(SimTopOn.Network, new AdNetworkSwitches { FillRate = 0.25 });
        ((ScriptedInput)run.Runtime.RawInput).KeyDown(InputKey.F3);
        // The export is written while the frame handles F3, so LastExport has its path only after
        // this step.
        run.Step();

        var json = Debugger(run).LastExport;
        Assert.NotNull(json);
        Assert.Matches(@"^debugger/session-\d{8}-\d{6}\.json$", json);
        // The path is relative to the run's data folder. The other two files share its name:
        // cutting the five characters of ".json" leaves the part to which their endings are added.
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(run.Data.Path, json)))!;
        var session = root["session"]!;
        Assert.Equal(["p", "off", "gated", "q"], session["placements"]!.AsArray().Select(p => (string)p!["name"]!).ToList());
        // Index 1 is the second show of p, the one that passed over two units.
        Assert.Equal("c-plain", (string)session["shows"]![1]!["chosenUnitId"]!);
        Assert.True(session["timeline"]!.AsArray().Count >= 10);
        Assert.Contains(session["sdkLog"]!.AsArray(), l => ((string)l!).Contains("AdvertPlacement show get show index", StringComparison.Ordinal));

        var text = File.ReadAllText(Path.Combine(run.Data.Path, json[..^5] + ".txt"));
        foreach (var expected in new[] { "== Configuration", "advert        stored", "== Placements", "  2 TopOn  c-plain", "skipped 0 TopOn b-limit: show limit (was loading)",
                     "skipped 1 TopOn a-life: expired (was loaded)", "gated  Priority  refused: launch gate", "TopOn    fill 25%*", "== Timeline", "== SDK log", "== Analytics events" })
            Assert.Contains(expected, text);

        var sandbox = AdSandboxSettings.Parse(File.ReadAllText(Path.Combine(run.Data.Path, json[..^5] + ".adsandbox.json")), out var error);
        Assert.True(sandbox is not null, error);
        // The sandbox file has to merge both sources, the fill rate from the live switch and
        // Manual from the settings beneath it.
        Assert.Equal((0.25, true), (sandbox!.For(SimTopOn.Network, "c-plain").FillRate, sandbox.For(SimTopOn.Network, "c-plain").Manual));
    }
}

/// <summary>The debugger's panel over the packaged configuration, driven by clicks through the UI system.</summary>
[Collection(FaultsCollection.Name)]
public sealed class DebuggerPanelTests
{
    /// <summary>
    /// Leaves the game in its first scene with the debugger's panel already open, so the tests can
    /// click at once. The three seconds give the scene's first loads time to end and to fill the
    /// log.
    /// </summary>
    private static InProcessRun Started()
    {
        var run = new InProcessRun(new AppOptions { Debugger = true, Seed = 7 });
        Assert.True(run.Runtime.LoadScene("Start"));
        run.Seconds(3);
        return run;
    }

    private static UISystem Ui(InProcessRun run) => run.Runtime.GetSystem<UISystem>()!;

    /// <summary>A press and release at the element's centre in two frames, as a player's click.</summary>
    private static void Click(InProcessRun run, UIElement e)
    {
        // The position is read anew at each click, so an element found earlier still works after
        // the layout has moved, as long as it is on the screen.
        var at = Ui(run).RectOf(e).Center;
        var input = (ScriptedInput)run.Runtime.RawInput;
        input.Press(at);
        run.Step();
        input.Release();
        // The extra frames let the panel act on the click and draw its result before the caller
        // reads the screen.
        run.Step(7);
    }

    /// <summary>The debugger's elements in reading order (top to bottom, left to right).</summary>
    private static List<T> OnScreen<T>(InProcessRun run, Func<T, bool> keep) where T : UIElement =>
        Ui(run).Visible.OfType<T>().Where(e => e.SortOrder >= DebuggerUi.SortOrder && e.SortOrder < TestAdBannerStrip.SortOrder && keep(e))
            .OrderBy(e => Ui(run).RectOf(e).Y).ThenBy(e => Ui(run).RectOf(e).X).ToList();

    /// <summary>
    /// Elements below the debugger's layer and from the banner strip upwards are left out by
    /// OnScreen, so the game's own texts cannot match by chance.
    /// </summary>
    private static List<UIText> Texts(InProcessRun run) => OnScreen<UIText>(run, t => t.Text.Length > 0);

    /// <summary>
    /// A button's caption is a text on one of its child nodes, so the search goes through the
    /// children; a button without such a text never matches.
    /// </summary>
    private static List<UIButton> Buttons(InProcessRun run, Func<string, bool> caption) =>
        OnScreen<UIButton>(run, b => b.Object.Node.Children.Select(c => c.Object.Find<UIText>()).Any(t => t is not null && caption(t.Text)));

    /// <summary>
    /// The first in reading order wins when several captions match, and none at all throws. A test
    /// that needs a later one takes it from Buttons by its index.
    /// </summary>
    private static UIButton Button(InProcessRun run, Func<string, bool> caption) => Buttons(run, caption).First();

    private static UIText Text(InProcessRun run, Func<string, bool> match) => Texts(run).First(t => match(t.Text));

    [Fact]
    public void The_panel_is_opaque_its_text_is_14_px_or_more_and_a_unit_row_expands_to_its_id_and_last_error()
    {
        using var run = Started();
        // a TopOn unit that failed: its error must show with the time it happened
        var unit = AdvertManager.Current!.m_placementList["gethint_rv"].m_controllerList[0];
        // An error rate of 1 makes the load fail for sure, whatever the seed, and the two seconds
        // leave time for the answer to arrive.
        run.Sandbox.SetSwitches(unit.m_source, new AdNetworkSwitches { ErrorRate = 1 });
        unit.load(null, null);
        run.Seconds(2);

        var backdrop = Ui(run).Visible.OfType<UIImage>().First(i => i.SortOrder == DebuggerUi.SortOrder);
        Assert.Equal(1f, backdrop.Color.A);
        // The corners tested are the first and the last pixel of a screen 540 wide and 960 high,
        // so the game cannot show through at an edge.
        Assert.True(Ui(run).RectOf(backdrop).Contains(Vector2.Zero) && Ui(run).RectOf(backdrop).Contains(new Vector2(539, 959)));
        Assert.All(Texts(run), t => Assert.True(t.FontSize >= 14, t.Text + " at " + t.FontSize));

        var row = Text(run, t => t == unit.ID);
        // The row is found by its id text, and a click on it opens the details. The second click
        // further down closes them again, with the text looked up once more because the rows have
        // moved.
        Click(run, row);
        var texts = Texts(run).Select(t => t.Text).ToList();
        Assert.Contains("unit id " + unit.ID, texts);
        var error = Assert.Single(texts, t => t.StartsWith("last error ", StringComparison.Ordinal));
        Assert.Matches(@"^last error \d\d:\d\d:\d\d\.\d{3} \(\d+\.\d\d s ago\): Simulated network error$", error);
        // Repeated after the click because the opened row brings texts that the first check could
        // not see.
        Assert.All(Texts(run), t => Assert.True(t.FontSize >= 14, t.Text + " at " + t.FontSize));

        Click(run, Text(run, t => t == unit.ID));
        Assert.DoesNotContain(Texts(run), t => t.Text.StartsWith("last error ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_log_pane_follows_new_lines_and_scrolls_with_buttons_wheel_and_drag()
    {
        using var run = Started();
        var debugger = run.Runtime.GetSystem<DebuggerSystem>()!;
        var input = (ScriptedInput)run.Runtime.RawInput;
        Click(run, Button(run, c => c == "Log"));
        var panel = debugger.Panel!;
        // There must be more than three pages, or the two clicks on Up would reach the top and the
        // scroll distances below would be cut short.
        Assert.True(panel.LineCount > 3 * panel.VisibleLines);
        // The first line plus the visible ones equal to the count means that the pane stands at
        // its end, where it follows new lines.
        Assert.Equal(panel.LineCount, panel.FirstLine + panel.VisibleLines);

        Click(run, Button(run, c => c == "Up"));
        Click(run, Button(run, c => c == "Up"));
        int first = panel.FirstLine;
        // The pane started at the count less one page, so two clicks must move it more than a page
        // less four lines. With 100 lines and 20 visible, it goes from 80 to below 64.
        Assert.True(first < panel.LineCount - 2 * panel.VisibleLines + 4);
        // The load adds lines at the end. A pane that has been scrolled away must stay on the line
        // it shows.
        AdvertManager.Current!.m_placementList["gethint_rv"].load(null, null);
        run.Seconds(1);
        Assert.Equal(first, panel.FirstLine);

        // the wheel: three lines a notch, over the content only
        var middle = new Vector2(270, 480);
        input.SetPosition(middle);
        input.Wheel(2);
        run.Step(8);
        Assert.Equal(first - 6, panel.FirstLine);
        // A height of 20 is in the panel's header, outside the content, so the same two notches
        // must do nothing here.
        input.SetPosition(new Vector2(270, 20));
        input.Wheel(2);
        run.Step(8);
        Assert.Equal(first - 6, panel.FirstLine);

        // a drag upwards by three lines shows three later lines
        input.Press(middle);
        run.Step();
        // Six moves of 11 px make 66 px, which is three lines at 22 px each. They are spread over
        // frames, so the drag also has to add up its parts.
        for (int i = 0; i < 6; i++)
        {
            input.MoveBy(0, -11);
            run.Step();
        }
        input.Release();
        run.Step(8);
        Assert.Equal(first - 3, panel.FirstLine);

        // Four clicks on Down are more than the way back, so the pane stops at its end. Following
        // then starts again, which the lines of the next load show.
        for (int i = 0; i < 4; i++) Click(run, Button(run, c => c == "Down"));
        AdvertManager.Current!.m_placementList["levelend_it"].load(null, null);
        run.Seconds(1);
        Assert.Equal(panel.LineCount, panel.FirstLine + panel.VisibleLines);
    }

    [Fact]
    public void A_fault_switch_changes_the_network_answers_while_the_game_runs_and_reset_restores_the_file()
    {
        using var run = Started();
        Click(run, Button(run, c => c == "Faults"));
        // The value in the settings, without any switch, is what the reset at the end has to bring
        // back.
        var file = run.Sandbox.Settings.For(SimTopOn.Network, null).FillRate;
        // Reads the screen at each call, so it gives the caption after the latest click and not a
        // remembered one.
        string Fill() => Texts(run).Select(t => t.Text).Where(t => t.StartsWith("fill ", StringComparison.Ordinal)).ElementAt(1);
        Assert.Equal("fill " + DebuggerText.Percent(file), Fill());
        // the networks in their order, Admob, TopOn, Unity: the second fill switch is TopOn's
        for (int i = 0; i < 5 && Fill() != "fill 0%"; i++) Click(run, Buttons(run, c => c.StartsWith("fill ", StringComparison.Ordinal))[1]);
        // The loop clicks through the steps of the switch up to five times, and this fails when 0%
        // was not among them.
        Assert.Equal("fill 0%", Fill());
        // The switch is set for the whole network and has to hold for a single unit of it as well.
        Assert.Equal(0, run.Sandbox.SettingsFor(SimTopOn.Network, "b5f1c0e7d3b202").FillRate);

        var unit = AdvertManager.Current!.m_placementList["gethint_rv"].m_controllerList[0];
        Assert.Equal(SimTopOn.Network, unit.m_source);
        // Only the error rate is replaced and the fill rate of 0 is kept. The load can then fail
        // for want of an ad alone, and not with a simulated network error.
        run.Sandbox.SetSwitches(SimTopOn.Network, run.Sandbox.Switches(SimTopOn.Network) with { ErrorRate = 0 });
        unit.load(null, null);
        run.Seconds(3);
        Assert.Equal(("error", "No fill"), (SnapshotReader.StateName(unit.m_state), run.Runtime.GetSystem<DebuggerSystem>()!.Journal.FactsOf(unit).LastError));

        Click(run, Buttons(run, c => c == "reset")[1]);
        Assert.Equal("fill " + DebuggerText.Percent(file), Fill());
        // The same instance is expected, not just equal values: a reset removes the overrides, so
        // later changes to the settings count again.
        Assert.Same(AdNetworkSwitches.None, run.Sandbox.Switches(SimTopOn.Network));
    }

    [Fact]
    public void An_ad_shown_from_the_debugger_is_above_it_and_its_close_button_takes_the_click()
    {
        using var run = Started();
        var placement = AdvertManager.Current!.m_placementList["levelend_it"];
        run.Seconds(3);
        // A unit must hold an ad before the button is clicked, or no card would open and the rest
        // would say nothing about the layers.
        Assert.Contains(placement.m_controllerList, c => UnitReadiness.ReadsLoaded(c, run.App.Services.Clock.NowTicks));
        Click(run, Button(run, c => c == "show"));
        var card = Assert.Single(run.Runtime.GetSystem<AdSimulationSystem>()!.Cards);
        // Hit testing at the button's centre must return the card's own button. Were the panel
        // above it, the click would go to the debugger and the ad could not be closed.
        Assert.Same(card.CloseButton, Ui(run).TopmostAt(Ui(run).RectOf(card.CloseButton).Center));
        Click(run, card.CloseButton);
        Assert.Empty(run.Sandbox.ActiveShows);
        // Closing the ad must not also close the debugger beneath it through the same click.
        Assert.True(run.Runtime.GetSystem<DebuggerSystem>()!.Open);
    }

    [Fact]
    public void A_banner_at_an_edge_pushes_the_panel_aside_so_its_buttons_stay_reachable()
    {
        using var run = Started();
        var debugger = run.Runtime.GetSystem<DebuggerSystem>()!;
        // Both edges are read before any banner is up, so each can be compared with its own shift
        // of 84 px.
        float top = debugger.Panel!.ContentTop, bottom = debugger.Panel.ContentBottom;
        var banner = run.Sandbox.ShowBanner("Test", "strip-top", BannerEdge.Top, null, null);
        run.Seconds(0.3);
        Assert.Equal(top + 84, debugger.Panel.ContentTop);
        var close = Button(run, c => c == "Close (F2)");
        Assert.Same(close, Ui(run).TopmostAt(Ui(run).RectOf(close).Center));
        run.Sandbox.ShowBanner("Test", "strip-bottom", BannerEdge.Bottom, null, null);
        run.Seconds(0.3);
        Assert.Equal(bottom - 84, debugger.Panel.ContentBottom);
        var down = Button(run, c => c == "Down");
        Assert.Same(down, Ui(run).TopmostAt(Ui(run).RectOf(down).Center));
        // The button was found before the second banner came; Click looks up where it is now.
        // Closing also drops the panel, so Panel is null from here on.
        Click(run, close);
        Assert.False(debugger.Open);
        Assert.Null(debugger.Panel);
    }

    [Fact]
    public void While_open_the_game_gets_no_input_and_the_escape_that_closes_it_does_not_reach_the_game()
    {
        using var run = Started();
        var debugger = run.Runtime.GetSystem<DebuggerSystem>()!;
        Assert.True(run.Runtime.InputBlocked);
        ((ScriptedInput)run.Runtime.RawInput).KeyDown(InputKey.Escape);
        run.Step();
        // closed, but in the menu this Escape would quit: the game sees it not
        Assert.False(debugger.Open);
        // The input stays blocked for the rest of the frame in which the debugger closes. Freed at
        // once, the game would see the same Escape and ask to quit; the next frame gives the input
        // back.
        Assert.True(run.Runtime.InputBlocked);
        Assert.False(run.App.Services.App.QuitRequested);
        run.Step();
        Assert.False(run.Runtime.InputBlocked);
        ((ScriptedInput)run.Runtime.RawInput).KeyDown(InputKey.F2);
        // F2 opens the debugger again and the block returns with it, so blocking follows the open
        // state both ways.
        run.Step(2);
        Assert.True(debugger.Open && run.Runtime.InputBlocked);
    }
}

/// <summary>The debugger in the window: its texts measured with the UI font itself.</summary>
[Collection(FaultsCollection.Name)]
public sealed class DebuggerWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Goes through the tabs inside the window's own loop and collects the misfits in a list, so
    /// one run names every text that is too wide or too small instead of stopping at the first.
    /// </summary>
    [DisplayFact]
    public void Every_text_of_every_page_fits_its_box_in_the_ui_font()
    {
        using var run = new InProcessRun(new AppOptions { Debugger = true, Seed = 7 }, window: true);
        Assert.True(run.Runtime.LoadScene("Start"));
        var debugger = run.Runtime.GetSystem<DebuggerSystem>()!;
        var problems = new List<string>();
        double worst = double.MaxValue;
        string worstText = "";
        Spindle.Platform.UI.FontLibrary? fonts = null;
        int frame = 0, tab = -1;
        // The callback runs once a frame, and returning true ends the loop. Each tab is selected
        // in one turn and measured six frames later, when it has been laid out.
        run.Run.Host!.Run(() =>
        {
            frame++;
            // Opens the details of all units, which hold the longest texts. A key is the
            // placement's position, "#" and the unit's index.
            if (frame == 150)
                foreach (var p in AdvertManager.Current!.m_placementList.Values)
                    for (int i = 0; i < p.m_controllerList.Count; i++) debugger.Actions.Expanded.Add(p.m_position + "#" + i);
            if (frame < 150 || frame % 6 != 0) return false;
            // The first turn has no tab selected yet, so it measures nothing and only selects tab
            // 0.
            if (tab >= 0)
            {
                fonts ??= new Spindle.Platform.UI.FontLibrary(run.App.Services.Log);
                var ui = run.Runtime.GetSystem<UISystem>()!;
                foreach (var t in ui.Visible.OfType<UIText>().Where(t => t.SortOrder >= DebuggerUi.SortOrder && t.SortOrder < TestAdBannerStrip.SortOrder && t.Text.Length > 0))
                {
                    fonts.Require(t.Text);
                    float real = fonts.Measure(t.Text, t.FontSize);
                    if (t.FontSize < 14) problems.Add($"{DebuggerPanel.Tabs[tab]}: \"{t.Text}\" at {t.FontSize} px");
                    // Half a pixel is allowed for rounding; a wider text would run out of its box.
                    if (real > t.Size.X + 0.5f) problems.Add($"{DebuggerPanel.Tabs[tab]}: \"{t.Text}\" is {real:0} px in a {t.Size.X:0} px box");
                    // Compares the estimated width with the font's real one; below 1 the estimate
                    // is too narrow. The floor of 1 avoids a division by zero, and short texts are
                    // left out below because a single letter would sway their ratio.
                    double ratio = DebuggerUi.Estimate(t.Text, t.FontSize) / Math.Max(1, real);
                    if (t.Text.Length > 8 && ratio < worst) (worst, worstText) = (ratio, t.Text);
                }
            }
            if (++tab >= DebuggerPanel.Tabs.Length)
            {
                // On request, prints the width of characters 32 to 126 as a fraction of the font
                // size. Ten copies at size 100 are measured and divided by 1000, so a total of 500
                // px gives 0.500.
                if (fonts is not null && Environment.GetEnvironmentVariable("EM_TABLE") is not null)
                    output.WriteLine(string.Join(" ", Enumerable.Range(32, 95).Select(c => (char)c + "=" + (fonts.Measure(new string((char)c, 10), 100) / 1000).ToString("0.000"))) + " …=" + (fonts.Measure("…", 100) / 100).ToString("0.000") + " ·=" + (fonts.Measure("··········", 100) / 1000).ToString("0.000"));
                fonts?.Dispose(); // while the window's context is current
                return true;
            }
            debugger.Panel?.Select(tab);
            return false;
        });
        output.WriteLine($"narrowest estimate {worst:0.00} of the font's width, for \"{worstText}\"");
        // When the window closes before the last tab, the list of problems could be empty only
        // because little was measured, so this is checked first.
        Assert.True(tab >= DebuggerPanel.Tabs.Length, "the window closed early");
        Assert.Empty(problems);
    }
}
