using Qorv;
using Spindle.Game;
using Spindle.Platform.Host;
using Spindle.Platform.UI;

namespace Game.Tests.App;

/// <summary>
/// In-memory services, a runtime with scripted input and the UI system, class-wide state reset and bound to them,
/// and a recorder of host calls.
/// </summary>
internal sealed class AppWorld : TestWorld, IDisposable
{
    public const string HostClass = "com.tavirel.dunmar.TVLInterfManager";

    public AppWorld() : base(seed: 3)
    {
        ClassWideState.Reset();
        QORVUtil.Bind(Services);
        foreach (var m in new[] { "reportEvent", "setAppRunCount", "setGBConfig", "Quit", "shareString", "mailString" })
        {
            var method = m;
            Services.Hosts.Install(HostClass, method, (Action<object?[]>)(args => HostCalls.Add((method, args))));
        }
        Ui = PresentationSystems.Install(Runtime).Ui;
    }

    public UISystem Ui { get; }
    public List<(string Method, object?[] Args)> HostCalls { get; } = new();

    /// <summary>Analytics events reported through the host class.</summary>
    public List<string?> Events => HostCalls.Where(c => c.Method == "reportEvent").Select(c => c.Args[2] as string).ToList();

    /// <summary>Clicks the element through the pointer, as a player would.</summary>
    public void Click(UIElement element)
    {
        var at = Ui.RectOf(element).Center;
        Input.Press(at);
        Frames(1);
        Input.Release();
        Frames(1);
    }

    public void Dispose() => ClassWideState.Reset();
}
