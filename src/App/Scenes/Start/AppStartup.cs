using Spindle.App.Hosting;
using Spindle.App.HostLayer;
using Spindle.Platform.Host;

namespace Spindle.App.Scenes.Start;

/// <summary>
/// What a run needs before the start scene: the UI and particle systems (headless too, so buttons click), the build
/// settings (also read by the menu's About panel) and the desktop host class the SDK reports to.
/// </summary>
public static class AppStartup
{
    /// <summary>The build settings of the run; defaults until <see cref="Install"/> runs.</summary>
    public static BuildSettings Settings { get; private set; } = BuildSettings.Load(Path.Combine(Path.GetTempPath(), "-none-"), null, null);

    public static void Install(AppSession session)
    {
        PresentationSystems.Install(session.Runtime);
        Settings = BuildSettings.Load(null, session.Options.Settings, session.Log);
        Settings.ApplyToSdk();
        Func<string, (bool, string)>? copy = session.Options.Headless ? _ => (false, "no clipboard in a headless run") : null;
        DesktopHostClass.Install(session.Services.Hosts, session.Services, copy);
    }
}
