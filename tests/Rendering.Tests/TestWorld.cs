using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.Services;

namespace Rendering.Tests;

/// <summary>In-memory platform services and a runtime on them, with scripted input and the log captured.</summary>
internal sealed class TestWorld
{
    public const float Frame = 1f / 60f;

    public TestWorld(int seed = 1)
    {
        Log = new CapturingLogSink();
        var log = new PlatformLog(Log);
        Services = new PlatformServices
        {
            Log = log,
            Prefs = new MemoryPrefs(),
            Files = new NoFiles(),
            DataFolder = new NoDataFolder(),
            Web = new NoWeb(),
            Device = new FixedDevice(),
            Clock = new ManualClock(),
            Random = new RandomSource(seed),
            Hosts = new HostClassRegistry(log),
            App = new NoApp(),
        };
        Input = new ScriptedInput();
        Runtime = new Runtime(Services, Input);
    }

    public CapturingLogSink Log { get; }
    public PlatformServices Services { get; }
    public ScriptedInput Input { get; }
    public Runtime Runtime { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Step(Frame);
    }

    private sealed class MemoryPrefs : IPreferenceStore
    {
        private readonly Dictionary<string, object> _values = new();
        public bool HasKey(string key) => _values.ContainsKey(key);
        public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
        public void SetInt(string key, int value) => _values[key] = value;
        public string? GetString(string key) => _values.TryGetValue(key, out var v) ? v as string : null;
        public void SetString(string key, string value) => _values[key] = value;
        public void Delete(string key) => _values.Remove(key);
        public void Flush() { }
    }

    private sealed class NoFiles : IPackagedFiles
    {
        public string? LoadResourceText(string path) => null;
        public string StreamingAssetsPath => "";
        public string? ReadStreamingAsset(string fileName) => null;
    }

    private sealed class NoDataFolder : IDataFolder
    {
        public string Path => "";
        public bool Exists(string path) => false;
        public void CreateFolder(string path) { }
        public void WriteFile(string path, byte[] content) { }
        public void AppendText(string path, string text) { }
    }

    private sealed class NoWeb : IWebRequests
    {
        public WebRequest Get(string url) => new(url);
        public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form) => new(url);
    }

    private sealed class FixedDevice : IDeviceInfo
    {
        public string SystemLanguage => "English";
        public string DeviceId => "test-device";
        public string AppVersion => "1.0";
        public string PackageId => "test.spindle";
        public PlatformKind Platform => PlatformKind.Desktop;
    }

    private sealed class NoApp : IAppControl
    {
        public void OpenUrl(string url) { }
        public void Quit() => QuitRequested = true;
        public bool QuitRequested { get; private set; }
    }
}
