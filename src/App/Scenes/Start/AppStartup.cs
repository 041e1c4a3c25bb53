using Spindle.App.Hosting;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;

namespace Spindle.App.Scenes.Start;

/// <summary>
/// What the app's scenes need before the start scene (the composer has bound the SDK and the mediation to the run's
/// services): the UI and particle systems (headless too, so buttons click) and the run's build settings, which the
/// menu's About panel reads.
/// </summary>
public static class AppStartup
{
    public static void Install(AppSession session)
    {
        PresentationSystems.Install(session.Runtime);
        session.Runtime.RunState<RunSettings>().Settings = session.Settings;
    }

    /// <summary>The build settings of the run; the packaged ones when the run was composed without <see cref="Install"/>.</summary>
    public static BuildSettings SettingsOf(Runtime runtime) => runtime.RunState<RunSettings>().Settings;

    private sealed class RunSettings
    {
        private BuildSettings? _settings;

        public BuildSettings Settings
        {
            get => _settings ??= BuildSettings.Load(null, null, null);
            set => _settings = value;
        }
    }
}
