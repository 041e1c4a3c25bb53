using System.Numerics;
using Qorv;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Input;
using Spindle.Platform.Services;
using Spindle.Platform.UI;

namespace Game.Tests.App;

/// <summary>In-memory services, a runtime with scripted input and the UI system, and a recorder of host calls.</summary>
internal sealed class AppWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string HostClass = "com.tavirel.dunmar.TVLInterfManager";

    public AppWorld()
    {
        Log = new CapturingLogSink();
        var log = new PlatformLog(Log);
        Prefs = new MemoryPreferenceStore();
        App = new RecordingApp();
        Services = new PlatformServices
        {
            Log = log, Prefs = Prefs, Files = new MemoryPackagedFiles(), DataFolder = new NoDataFolder(),
            Web = new FakeWebRequests(), Device = new Device(), Clock = new ManualClock(), Random = new RandomSource(3),
            Hosts = new HostClassRegistry(log), App = App,
        };
        PlatformServices.Current = Services;
        ResetClassWide();
        foreach (var m in new[] { "reportEvent", "setAppRunCount", "setGBConfig", "Quit", "shareString", "mailString" })
        {
            var method = m;
            Services.Hosts.Install(HostClass, method, (Action<object?[]>)(args => HostCalls.Add((method, args))));
        }
        Input = new ScriptedInput();
        Runtime = new Runtime(Services, Input);
        Ui = PresentationSystems.Install(Runtime).Ui;
    }

    public CapturingLogSink Log { get; }
    public MemoryPreferenceStore Prefs { get; }
    public RecordingApp App { get; }
    public PlatformServices Services { get; }
    public ScriptedInput Input { get; }
    public Runtime Runtime { get; }
    public UISystem Ui { get; }
    public List<(string Method, object?[] Args)> HostCalls { get; } = new();

    /// <summary>Analytics events reported through the host class.</summary>
    public List<string?> Events => HostCalls.Where(c => c.Method == "reportEvent").Select(c => c.Args[2] as string).ToList();

    public IEnumerable<string> Warnings => Log.Lines.Where(l => l.Severity == LogSeverity.Warning).Select(l => l.Message);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Step(Frame);
    }

    /// <summary>Clicks the element through the pointer, as a player would.</summary>
    public void Click(UIElement element)
    {
        var at = Ui.RectOf(element).Center;
        Input.Press(at);
        Frames(1);
        Input.Release();
        Frames(1);
    }

    public static void ResetClassWide()
    {
        QORVManager.ResetForTests();
        QORVReport.ResetForTests();
        QORVLocalization.ResetForTests();
        QORVUtil.ResetForTests();
        RemoteConfigStarter.ResetForTests();
        Spindle.Game.Menu.activeBall = 0;
        Spindle.Game.Ball.Move = false;
        Spindle.Game.AdManager.instance = null;
    }

    public void Dispose() => ResetClassWide();

    internal sealed class RecordingApp : IAppControl
    {
        public List<string> Opened { get; } = new();
        public void OpenUrl(string url) => Opened.Add(url);
        public void Quit() => QuitRequested = true;
        public bool QuitRequested { get; private set; }
    }

    private sealed class NoDataFolder : IDataFolder
    {
        public string Path => "";
        public bool Exists(string path) => false;
        public void CreateFolder(string path) { }
        public void WriteFile(string path, byte[] content) { }
        public void AppendText(string path, string text) { }
    }

    private sealed class Device : IDeviceInfo
    {
        public string SystemLanguage => "English";
        public string DeviceId => "test-device";
        public string AppVersion => "1.0";
        public string PackageId => "test.package";
        public PlatformKind Platform => PlatformKind.Desktop;
    }
}
