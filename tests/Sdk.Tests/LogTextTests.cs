/*
 * Drives the SDK through one scenario per case and compares what it logs with a list of expected
 * lines. Each entry in Cases holds a label, an action and the lines. xUnit builds a new instance
 * for each case, so the action runs on a fresh SdkEnv joined to the CannedWeb it may script. The
 * theory method then turns the log into level-tagged text and walks through it once, front to
 * back. Expected lines must appear in the given order, but other lines may stand between them.
 */
using Qorv;
using Sdk.Tests.Support;
using Spindle.Platform.Services;

namespace Sdk.Tests;

/// <summary>The SDK's log texts are a contract with whoever reads the logs: exact characters, order and level.</summary>
[Collection(SdkCollection.Name)]
public sealed class LogTextTests : IDisposable
{
    /// <summary>
    /// Stored and Packaged share channel A and differ only in appname, so the final "read gbcfg"
    /// line shows which copy start-up took.
    /// </summary>
    private const string Stored = """{"channel":"A","appname":"S"}""";
    private const string Packaged = """{"channel":"A","appname":"P"}""";
    private const string Rules = """{"advertparam_levelend_it_lowerlevel":1,"advertparam_levelend_it_levelinterval":2,"advertparam_levelend_it_levelcoolingtime":5}""";

    private readonly CannedWeb _web = new();
    private readonly SdkEnv _env;

    public LogTextTests()
    {
        _env = new SdkEnv(_web);
        // The placement must count as loaded, because the cooling-time case expects
        // isLoadAdvertment to log True for levelend_it.
        _env.Placements["levelend_it"] = new FakePlacement { Loaded = true };
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The property is static and cannot reach the instance fields, so each action receives the
    /// environment and the web double as arguments when the theory method calls it.
    /// </summary>
    public static TheoryData<string, Action<SdkEnv, CannedWeb>, string[]> Cases => new()
    {
        // case, action, expected lines in order ("I " information, "W " warning, "E " error; tag included)
        {
            "start-up with stored and packaged copies of one channel",
            (env, _) =>
            {
                // Both copies must be in place before init, which reads them. With equal channels
                // the stored copy wins, so the last expected line carries Stored.
                env.Prefs.SetString("gbconfig", Stored);
                env.Files.StreamingAssets["gbcfg.json"] = Packaged;
                QORVManager.init();
            },
            [
                "I QORVManager adver QORVManager init",
                "I QORVManager adver QORVManager read localCFG " + Stored,
                "I QORVManager adver QORVManager read assetsCFG " + Packaged,
                "I QORVManager adver QORVManager read localChannel A assetsChannel A",
                "I QORVManager adver read gbcfg " + Stored,
            ]
        },
        {
            "start-up without a stored copy",
            (env, _) =>
            {
                // Nothing is put in the preferences, so the first expected line ends with a bare
                // space after "localCFG" and the packaged text is used instead.
                env.Files.StreamingAssets["gbcfg.json"] = Packaged;
                QORVManager.init();
            },
            [
                "I QORVManager adver QORVManager read localCFG ",
                "I QORVManager adver QORVManager read localCFG null use assets " + Packaged,
                "I QORVManager adver read gbcfg " + Packaged,
            ]
        },
        {
            "remote update with a new answer",
            (env, web) =>
            {
                // Init finds no configuration here, so the channel stays empty and the expected
                // request line ends in "channel " with its trailing space.
                QORVManager.init();
                QORVUtil.ConfigServerAddress = "https://cfg.example.com";
                // The tuple gives the status, the body, a failure flag and an error text. It must
                // be set before the routine is pumped, as the request is made during that run.
                web.Answer = (_, _) => (200, System.Text.Encoding.UTF8.GetBytes(Packaged), false, null);
                RoutinePump.Run(QORVManager.updateRemoteConfig());
            },
            [
                "I QORVUtil getWebRequestParam did device-1 package_name com.tavirel.spindle channel ",
                "I QORVManager adver updateRemoteConfig https://cfg.example.com/appserver/index.php/GetGBConfig",
                "I QORVManager adver get remote config " + Packaged,
                "I QORVManager adver read gbcfg " + Packaged,
            ]
        },
        {
            "file download",
            (env, web) =>
            {
                web.Answer = (_, _) => (200, [1], false, null);
                RoutinePump.Run(QORVUtil.netRequest("https://x.example/f", "dl/f.bin"));
            },
            [
                "I QORVUtil Download url https://x.example/f",
                "I QORVUtil Download url https://x.example/f return ",
                "I QORVUtil Download file save file dl/f.bin",
                "I QORVUtil Download file return call",
            ]
        },
        {
            "level rule with a cooling time, level taken from the last start",
            (env, _) =>
            {
                // The rules are applied directly, without init. levelStart then records level 3,
                // and the -1 passed to the show call makes it use that level, hence "level 3" in
                // the expected text. The last expected line takes its ticks from a new
                // ManualClock, so it matches only while the environment's clock still stands at
                // that same starting time.
                QORVManager.applyConfigForTests(Rules);
                QORVManager.levelStart(null, "3", 3, "u");
                QORVManager.showOrLoadAdvertmentByParam("levelend_it", null, -1);
            },
            [
                "I QORVManager adver levelstart level 3",
                "I QORVManager adver isLoadAdvertment placement levelend_it return True",
                "I QORVUnityReport reportLevel level 3 status 0 duration 0 user_level u",
                "I QORVManager adver showOrLoadAdvertmentByParam advert param lowerlevel 1 levelinterval 2 level 3 placement levelend_it",
                "I QORVManager adver showOrLoadAdvertmentByParam interval is -2",
                "I QORVManager adver ifAdvertShowCooled first check return true levelend_it",
                "I QORVUnityReport reportEvent name ADSHOW_levelend_it_show param reporter,unity",
                "I QORVManager adver setAdvertShowCoolingTime " + new ManualClock().NowTicks + " placement levelend_it",
            ]
        },
        {
            "level rule without a cooling time",
            (env, _) =>
            {
                // With no levelcoolingtime key the cooling check answers true through its "not
                // set" branch. Level 1 is passed explicitly and equals the lower level of 1, so
                // the rule lets the call reach that check.
                QORVManager.applyConfigForTests("""{"advertparam_levelend_it_lowerlevel":1}""");
                QORVManager.showOrLoadAdvertmentByParam("levelend_it", null, 1);
            },
            ["I QORVManager adver ifAdvertShowCooled not set return true levelend_it"]
        },
        {
            "level failure without an advert",
            (env, _) => QORVManager.levelFailure(null, "9", 9, null, "", false),
            [
                "I QORVManager adver levelfailure level 9 duration 0 ifShowAd False",
                "I QORVUnityReport reportLevel level 9 status -1 duration 0 user_level ",
                "I QORVUnityReport reportEvent name level9_fail param reporter,unity",
            ]
        },
        {
            "share",
            (env, _) => QORVManager.shareString("s", null),
            ["I QORVManager adver shareString subject s body "]
        },
    };

    /// <summary>
    /// Severities other than Error and Warning come out as "I".
    /// </summary>
    private static string Level(LogSeverity s) => s switch { LogSeverity.Error => "E", LogSeverity.Warning => "W", _ => "I" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_are_written_exactly_and_in_order(string name, Action<SdkEnv, CannedWeb> act, string[] expected)
    {
        // The label only identifies the case in test results; the discard counts as a use of the
        // parameter.
        _ = name;
        act(_env, _web);
        // "QORVMSG " is eight characters long, hence the slice from 8. A message lacking it is
        // marked "(no prefix)" so that it cannot equal an expected line by accident.
        var written = _env.Log.Lines.Select(l => Level(l.Severity) + " " + (l.Message.StartsWith("QORVMSG ", StringComparison.Ordinal) ? l.Message[8..] : "(no prefix) " + l.Message)).ToList();
        var at = 0;
        foreach (var line in expected)
        {
            // The search begins after the previous match. If one line is found at index 4, the
            // next is sought from 5, so a line listed twice must also be logged twice.
            var found = written.FindIndex(at, w => w == line);
            Assert.True(found >= 0, "missing or out of order: " + line + "\nwritten:\n" + string.Join("\n", written));
            at = found + 1;
        }
    }
}
