using System.Collections;
using System.Text.Json.Nodes;
using Qorv;
using Qorv.advertisement;
using Spindle.Game;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.AdNetworks.Admob;
using Spindle.Platform.AdNetworks.TopOn;
using Spindle.Platform.AdNetworks.Unity;
using Spindle.Platform.Services;

namespace Ads.Tests.Support;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AdsCollection
{
    public const string Name = "mediation class-wide state";
}

/// <summary>Platform fakes, reset mediation and SDK state, and a sandbox whose loads and shows wait for the test.</summary>
public sealed class AdsEnv : IDisposable
{
    public readonly CapturingLogSink Log = new();
    public readonly MemoryPreferenceStore Prefs = new();
    public readonly MemoryPackagedFiles Files = new();
    public readonly FakeWebRequests Web = new();
    public readonly ManualClock Clock = new();
    public readonly string DataPath = Path.Combine(Path.GetTempPath(), "ads-tests-" + Guid.NewGuid().ToString("N"));
    public readonly HostRecorder Host = new();
    public readonly PlatformServices Services;

    public AdsEnv(AdUnitSettings? sandbox = null, int seed = 7)
    {
        Services = InMemoryPlatform.Create(Log, seed, prefs: Prefs, files: Files, dataFolder: new DataFolder(DataPath), web: Web,
            device: new FixedDeviceInfo { DeviceId = "device-1", AppVersion = "1.0.0", PackageId = "com.spindle.test" }, clock: Clock);
        Host.InstallInto(Services.Hosts);
        Sandbox = NewRun(new AdSandboxSettings().WithDefaults(sandbox ?? new AdUnitSettings { Manual = true }));
    }

    /// <summary>The run's ad simulation, which the mediation drives; a <see cref="Restart"/> makes a new one.</summary>
    public AdSandbox Sandbox { get; private set; }

    /// <summary>The run's counters, where the sandbox counts the ads it shows; a <see cref="Restart"/> starts them afresh.</summary>
    public RunStats Stats { get; private set; } = new();

    public SimAdmob Admob => Sandbox.Network<SimAdmob>();
    public SimTopOn TopOn => Sandbox.Network<SimTopOn>();
    public SimUnityAds Unity => Sandbox.Network<SimUnityAds>();

    /// <summary>Analytics events reported through the host class: event name and parameters.</summary>
    public List<(string? Name, string Param)> Reports => Host.Of("reportEvent").Select(a => (a[2] as string, a[3] as string ?? "")).ToList();

    /// <summary>
    /// A new process: every class-wide state reset and bound to these services again, and a new ad simulation with
    /// the same settings; the store kept.
    /// </summary>
    public void Restart() => Sandbox = NewRun(Sandbox.Settings);

    private AdSandbox NewRun(AdSandboxSettings settings)
    {
        ClassWideState.Reset();
        QORVUtil.Bind(Services);
        Stats = new RunStats();
        var sandbox = new AdSandbox(Services.Random, Services.Log, Stats);
        sandbox.UseSettings(settings);
        AdvertManager.UseSandbox(sandbox);
        return sandbox;
    }

    public int RunCount
    {
        get => QORVUtil.AppRunCount;
        set => QORVUtil.AppRunCount = value;
    }

    /// <summary>Package the configuration and start the mediation with it.</summary>
    public AdvertManager Start(string adcfg, bool debug = false)
    {
        Files.StreamingAssets["adcfg.json"] = adcfg;
        return AdvertManager.getInstance("Spindle", "desc", debug);
    }

    public void Deliver() => Sandbox.DeliverPending();

    public static JsonObject Ad(string? adid, int loadSecond = 0, int showTimes = 0, string source = "Admob")
    {
        var o = new JsonObject { ["source"] = source, ["loadSecond"] = loadSecond, ["showTimes"] = showTimes };
        if (adid is not null) o["adid"] = adid;
        return o;
    }

    /// <summary>A configuration with the three networks and one placement holding the given units.</summary>
    public static string Config(string placement, string type, string playModel, params (string Source, string Id, int LoadSecond, int ShowTimes)[] units)
    {
        var ads = new JsonArray();
        foreach (var u in units) ads.Add(Ad(u.Id, u.LoadSecond, u.ShowTimes, u.Source));
        return new JsonObject
        {
            ["vendorList"] = new JsonArray(
                new JsonObject { ["name"] = "Admob", ["appid"] = "admob-app" },
                new JsonObject { ["name"] = "TopOn", ["appid"] = "topon-app|topon-key-12345678" },
                new JsonObject { ["name"] = "Unity", ["appid"] = "unity-game" }),
            ["placeList"] = new JsonArray(new JsonObject
            {
                ["name"] = placement, ["type"] = type, ["playModel"] = playModel, ["launchTime"] = 0, ["show"] = true, ["adList"] = ads,
            }),
        }.ToJsonString();
    }

    public IEnumerable<string> Lines(LogSeverity severity) => Log.Lines.Where(l => l.Severity == severity).Select(l => l.Message);
    public IEnumerable<string> Messages => Log.Messages;
    public bool Logged(string message) => Log.Messages.Contains(message);
    public bool Logged(LogSeverity severity, string message) => Lines(severity).Contains(message);
    public static string Q(string tag, string msg) => "QORVMSG " + tag + " " + msg;

    /// <summary>Event names (event-name values) reported under an ad unit event name, in order.</summary>
    public List<string> EventsOf(string eventTagName) =>
        Reports.Where(r => r.Name == eventTagName).Select(r => EventName(r.Param)).ToList();

    public static string EventName(string param)
    {
        foreach (var part in param.Split('|'))
            if (part.StartsWith("event-name,", StringComparison.Ordinal)) return part["event-name,".Length..];
        return "";
    }

    public static object?[] Drain(IEnumerator routine)
    {
        var values = new List<object?>();
        while (routine.MoveNext()) values.Add(routine.Current);
        return values.ToArray();
    }

    public void Dispose()
    {
        ClassWideState.Reset();
        try { Directory.Delete(DataPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Records placement events.</summary>
public sealed class RecordingListener : AdvertListener
{
    public readonly List<string> Calls = new();
    public void onAdLoaded(int type, string position) => Calls.Add($"loaded {type} {position}");
    public void onAdShowed(int type, string position) => Calls.Add($"showed {type} {position}");
    public void onAdClicked(int type, string position) => Calls.Add($"clicked {type} {position}");
    public void onAdRewarded(int type, string position) => Calls.Add($"rewarded {type} {position}");
    public void onAdError(int type, string position, string error) => Calls.Add($"error {type} {position} {error}");
    public void onAdFinished(int type, string position) => Calls.Add($"finished {type} {position}");
}
