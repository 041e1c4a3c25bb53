using Spindle.App.Scenes.Start;
using Spindle.Game;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.UI;

namespace Game.Tests.App;

/// <summary>
/// A run on in-memory services with scripted input and the app's start-up systems (the UI among them), class-wide
/// state reset and bound to them (<see cref="InMemoryRun"/>), and a recorder of host calls.
/// </summary>
internal sealed class AppWorld : TestWorld, IDisposable
{
    public AppWorld() : base(seed: 3, (services, input) => InMemoryRun.Compose(services, input, AppStartup.Install))
    {
        Host.InstallInto(Services.Hosts);
        Ui = Runtime.GetSystem<UISystem>()!;
    }

    public UISystem Ui { get; }
    public HostRecorder Host { get; } = new();

    /// <summary>The run's ad simulation, which the mediation drives.</summary>
    public AdSandbox Sandbox => Runtime.GetSystem<AdSimulationSystem>()!.Sandbox;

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
