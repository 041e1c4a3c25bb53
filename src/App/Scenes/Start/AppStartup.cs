using Spindle.App.Hosting;
using Spindle.Platform.Host;

namespace Spindle.App.Scenes.Start;

/// <summary>
/// What the app's scenes need before the start scene: the UI and particle systems (headless too, so buttons click)
/// and the run's build settings, which the menu's About panel reads.
/// </summary>
public static class AppStartup
{
    /// <summary>The build settings of the run; the packaged ones until <see cref="Install"/> runs.</summary>
    public static BuildSettings Settings { get; private set; } = BuildSettings.Load(null, null, null);

    public static void Install(AppSession session)
    {
        PresentationSystems.Install(session.Runtime);
        Settings = session.Settings;
    }
}
