using System.Collections;
using Qorv;
using Qorv.advertisement;
using Spindle.Game;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Services;

namespace Sdk.Tests.Support;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdkCollection
{
    public const string Name = "sdk class-wide state";
}

/// <summary>Fresh platform fakes and reset SDK state for one test.</summary>
public sealed class SdkEnv : IDisposable
{
    public readonly CapturingLogSink Log = new();
    public readonly MemoryPreferenceStore Prefs = new();
    public readonly MemoryPackagedFiles Files = new();
    /// <summary>A data folder on disk, in a fresh temporary directory.</summary>
    public readonly DataFolder Data = new(Path.Combine(Path.GetTempPath(), "sdk-tests-" + Guid.NewGuid().ToString("N")));
    public readonly FixedDeviceInfo Device = new() { DeviceId = "device-1", AppVersion = "1.2.3", PackageId = "com.tavirel.spindle" };
    public readonly RecordingAppControl App = new();
    public readonly ManualClock Clock = new();
    public readonly HostRecorder Host = new();
    public readonly HostClassRegistry Hosts;
    public readonly PlatformServices Services;
    public IWebRequests Web { get; }

    /// <summary>The mediation stand-in: hands out <see cref="Placements"/> by name and records starts and updates.</summary>
    internal readonly StubMediation Mediation = new();
    public Dictionary<string, AdvertPlacement> Placements => Mediation.Placements;
    public int MediationStarts => Mediation.Starts;
    public (string? Name, string? Desc, bool Debug) MediationArgs => Mediation.LastArgs;
    public List<string?> AdvertUpdates => Mediation.Updates;

    public SdkEnv(IWebRequests? web = null, bool installHost = true, bool stubMediation = true)
    {
        Data.EnsureExists();
        Web = web ?? new CannedWeb();
        Services = InMemoryPlatform.Create(Log, prefs: Prefs, files: Files, dataFolder: Data, web: Web, device: Device,
            clock: Clock, app: App);
        Hosts = Services.Hosts;
        if (installHost) Host.InstallInto(Hosts);
        _stubMediation = stubMediation;
        Restart();
    }

    private readonly bool _stubMediation;

    /// <summary>The ad simulation the real mediation drives (a new one at each <see cref="Restart"/>); null with the stand-in.</summary>
    public AdSandbox? Sandbox { get; private set; }

    /// <summary>A new process: class-wide state reset and bound to these services again, store and files kept; the real
    /// mediation is handed an ad simulation of its own with default settings.</summary>
    public void Restart()
    {
        ClassWideState.Reset();
        QORVUtil.Bind(Services, _stubMediation ? Mediation : null);
        Sandbox = _stubMediation ? null : new AdSandbox(Services.Random, Services.Log);
        if (Sandbox is not null) AdvertManager.UseSandbox(Sandbox);
    }

    public IEnumerable<string> Lines(LogSeverity severity) => Log.Lines.Where(l => l.Severity == severity).Select(l => l.Message);
    public bool Logged(string message) => Log.Messages.Contains(message);
    public bool Logged(LogSeverity severity, string message) => Lines(severity).Contains(message);

    public void Dispose()
    {
        ClassWideState.Reset();
        try { Directory.Delete(Data.Path, true); } catch (IOException) { }
    }
}

/// <summary>A placement whose loaded state the test sets; counts shows, and the loads it hands to its one unit.</summary>
public sealed class FakePlacement : AdvertPlacement
{
    public bool Loaded;
    public bool ShowResult = true;
    public int Shows;
    private readonly CountingUnit _unit = new();

    public FakePlacement()
    {
        m_ifShow = true;
        m_controllerList.Add(_unit);
    }

    public int Loads => _unit.Loads;

    public override bool isLoaded => Loaded;

    public override bool show(Spindle.Platform.Engine.SceneObject? host, AdvertListener? listener)
    {
        Shows++;
        return ShowResult;
    }
}

/// <summary>A unit that only counts the loads asked of it.</summary>
public sealed class CountingUnit() : AdvertBaseController(
    new System.Text.Json.Nodes.JsonObject { ["adid"] = "fake", ["loadSecond"] = 0, ["showTimes"] = 0 }, "app", "desc", false)
{
    public int Loads;

    public override bool load(Spindle.Platform.Engine.SceneObject? host, AdvertControllerListener? listener)
    {
        base.load(host, listener);
        Loads++;
        return true;
    }
}

/// <summary>Stands in for the mediation: placements by name, starts and advert updates recorded; each call replaceable.</summary>
internal sealed class StubMediation : IMediationPort
{
    public readonly Dictionary<string, AdvertPlacement> Placements = new(StringComparer.Ordinal);
    public readonly List<string?> Updates = new();
    public int Starts;
    public (string? Name, string? Desc, bool Debug) LastArgs;

    public Func<string?, string?, bool, AdvertManager?> OnStart;
    public Func<string?, IEnumerator?> OnUpdate;

    public StubMediation()
    {
        OnStart = (n, d, dbg) => { Starts++; LastArgs = (n, d, dbg); return null; };
        OnUpdate = Record;
    }

    public AdvertManager? Start(string? appName, string? appDesc, bool ifDebug) => OnStart(appName, appDesc, ifDebug);

    public AdvertPlacement? Placement(AdvertManager? manager, string name) => Placements.GetValueOrDefault(name);

    public IEnumerator? Update(AdvertManager? manager, string? channel) => OnUpdate(channel);

    private IEnumerator Record(string? channel)
    {
        Updates.Add(channel);
        yield break;
    }
}
