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
    public AppWorld() : base(seed: 3)
    {
        ClassWideState.Reset();
        QORVUtil.Bind(Services);
        Host.InstallInto(Services.Hosts);
        Ui = PresentationSystems.Install(Runtime).Ui;
    }

    public UISystem Ui { get; }
    public HostRecorder Host { get; } = new();

    /// <summary>Analytics events reported through the host class.</summary>
    public List<string?> Events => Host.Events;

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
