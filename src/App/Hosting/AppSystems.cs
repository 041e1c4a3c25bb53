namespace Spindle.App.Hosting;

/// <summary>
/// App-level systems, added to every run's runtime in this order before the start scene loads.
/// Add one line per system; an entry may look at the session's options and add nothing.
/// </summary>
public static class AppSystems
{
    public static readonly IReadOnlyList<Action<AppSession>> All =
    [
        s => s.Runtime.AddSystem(new PreferenceFlushSystem(s.Services.Prefs)),
        PackagedSelfCheck.Install,
        Scenes.Start.AppStartup.Install,
        Bench.BenchSystem.Install,
        Autoplay.AutoplayBot.Install,
        Autoplay.PlayerModelSystem.Install,
        Scenes.Menu.MenuAutoplay.Install,
        RunAdSandbox.Install,
        Debugger.DebuggerSystem.Install,
        Pause.PauseSystem.Install,
        Sound.AppSound.Install,
        HostLayer.ToastSystem.Install,
        s => s.Runtime.AddSystem(new Memory.HeapTrim()),
    ];
}
