using System.Collections;
using Qorv;
using Qorv.advertisement;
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
    public readonly MemoryPrefs Prefs = new();
    public readonly MemoryFiles Files = new();
    public readonly TempDataFolder Data = new();
    public readonly FakeDevice Device = new();
    public readonly FakeAppControl App = new();
    public readonly ManualClock Clock = new();
    public readonly HostRecorder Host = new();
    public readonly HostClassRegistry Hosts;
    public readonly PlatformServices Services;
    public IWebRequests Web { get; }

    /// <summary>Placements the mediation stand-in hands out by name.</summary>
    public readonly Dictionary<string, AdvertPlacement> Placements = new(StringComparer.Ordinal);
    public int MediationStarts;
    public (string? Name, string? Desc, bool Debug) MediationArgs;
    public readonly List<string?> AdvertUpdates = new();

    public SdkEnv(IWebRequests? web = null, bool installHost = true, bool stubMediation = true)
    {
        var log = new PlatformLog(Log);
        Hosts = new HostClassRegistry(log);
        if (installHost) Host.InstallInto(Hosts);
        Web = web ?? new CannedWeb();
        Services = new PlatformServices
        {
            Log = log, Prefs = Prefs, Files = Files, DataFolder = Data, Web = Web, Device = Device,
            Clock = Clock, Random = new RandomSource(1), Hosts = Hosts, App = App,
        };
        PlatformServices.Current = Services;
        _stubMediation = stubMediation;
        Restart();
    }

    private readonly bool _stubMediation;

    /// <summary>A new process: class-wide SDK state reset, store and files kept.</summary>
    public void Restart()
    {
        ResetSdk();
        if (_stubMediation)
        {
            MediationPort.Start = (n, d, dbg) => { MediationStarts++; MediationArgs = (n, d, dbg); return null; };
            MediationPort.Placement = (_, name) => Placements.GetValueOrDefault(name);
            MediationPort.Update = (_, ch) => AdvertUpdate(ch);
        }
    }

    private IEnumerator AdvertUpdate(string? channel)
    {
        AdvertUpdates.Add(channel);
        yield break;
    }

    public static void ResetSdk()
    {
        QORVManager.ResetForTests();
        QORVReport.ResetForTests();
        QORVLocalization.ResetForTests();
        QORVUtil.ResetForTests();
        RemoteConfigStarter.ResetForTests();
        AdvertManager.ResetForTests();
        Spindle.Platform.AdNetworks.AdSandbox.Reset();
    }

    public IEnumerable<string> Lines(LogSeverity severity) => Log.Lines.Where(l => l.Severity == severity).Select(l => l.Message);
    public bool Logged(string message) => Log.Messages.Contains(message);
    public bool Logged(LogSeverity severity, string message) => Lines(severity).Contains(message);

    public void Dispose()
    {
        ResetSdk();
        Data.Dispose();
    }
}

/// <summary>A placement whose loaded state the test sets; counts shows.</summary>
public sealed class FakePlacement : AdvertPlacement
{
    public bool Loaded;
    public bool ShowResult = true;
    public int Shows;

    public override bool isLoaded => Loaded;

    public override bool show(Spindle.Platform.Engine.SceneObject? host, AdvertListener? listener)
    {
        Shows++;
        return ShowResult;
    }
}
