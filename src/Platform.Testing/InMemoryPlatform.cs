using Spindle.Platform.Services;

namespace Spindle.Platform.Testing;

/// <summary>
/// Platform services held in memory for tests and benchmarks: memory store, packaged files and data folder,
/// fake web requests, a fixed device, a manual clock, a seeded random source and a recording app control.
/// Any single piece can be replaced; the log goes to <paramref name="log"/> when one is given, else nowhere.
/// </summary>
public static class InMemoryPlatform
{
    public static PlatformServices Create(
        CapturingLogSink? log = null,
        int seed = 1,
        IPreferenceStore? prefs = null,
        IPackagedFiles? files = null,
        IDataFolder? dataFolder = null,
        IWebRequests? web = null,
        IDeviceInfo? device = null,
        IClock? clock = null,
        IAppControl? app = null)
    {
        var platformLog = log is null ? new PlatformLog() : new PlatformLog(log);
        return new PlatformServices
        {
            Log = platformLog,
            Prefs = prefs ?? new MemoryPreferenceStore(),
            Files = files ?? new MemoryPackagedFiles(),
            DataFolder = dataFolder ?? new MemoryDataFolder(),
            Web = web ?? new FakeWebRequests(),
            Device = device ?? new FixedDeviceInfo(),
            Clock = clock ?? new ManualClock(),
            Random = new RandomSource(seed),
            Hosts = new HostClassRegistry(platformLog),
            App = app ?? new RecordingAppControl(),
        };
    }
}
