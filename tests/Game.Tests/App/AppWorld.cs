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
        Prefs = new MemoryPreferenceStore();
        App = new RecordingAppControl();
        Services = InMemoryPlatform.Create(Log, seed: 3, prefs: Prefs, app: App);
        PlatformServices.Current = Services;
        ResetClassWide();
        foreach (var m in new[] { "reportEvent", "setAppRunCount", "setGBConfig", "Quit", "shareString", "mailString" })
        {
            var method = m;
            Services.Hosts.Install(HostClass, method, (Action<object?[]>)(args => HostCalls.Add((method, args))));
        }
        Input = new ScriptedInput();
        Runtime = CoreSystems.NewRuntime(Services, Input);
        Ui = PresentationSystems.Install(Runtime).Ui;
    }

    public CapturingLogSink Log { get; }
    public MemoryPreferenceStore Prefs { get; }
    public RecordingAppControl App { get; }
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
}
