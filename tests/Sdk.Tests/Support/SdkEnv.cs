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

    /// <summary>Placements the mediation stand-in hands out by name.</summary>
    public readonly Dictionary<string, AdvertPlacement> Placements = new(StringComparer.Ordinal);
    public int MediationStarts;
    public (string? Name, string? Desc, bool Debug) MediationArgs;
    public readonly List<string?> AdvertUpdates = new();

    public SdkEnv(IWebRequests? web = null, bool installHost = true, bool stubMediation = true)
    {
        Data.EnsureExists();
        Web = web ?? new CannedWeb();
        Services = InMemoryPlatform.Create(Log, prefs: Prefs, files: Files, dataFolder: Data, web: Web, device: Device,
            clock: Clock, app: App);
        Hosts = Services.Hosts;
        if (installHost) Host.InstallInto(Hosts);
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
    }

    public IEnumerable<string> Lines(LogSeverity severity) => Log.Lines.Where(l => l.Severity == severity).Select(l => l.Message);
    public bool Logged(string message) => Log.Messages.Contains(message);
    public bool Logged(LogSeverity severity, string message) => Lines(severity).Contains(message);

    public void Dispose()
    {
        ResetSdk();
        try { Directory.Delete(Data.Path, true); } catch (IOException) { }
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
