using Spindle.App.Hosting;
using Spindle.Platform.Audio;
using Spindle.Platform.Engine;
using Spindle.Platform.Services;

namespace Spindle.App.Sound;

/// <summary>
/// The game's music and the mute switch: loops the synthesised music track on whatever audio output the run has
/// (the window installs a device; headless runs stay silent) and keeps the mute setting in the preferences.
/// </summary>
public sealed class AppSound : IRuntimeSystem
{
    /// <summary>Preference key: 1 while sound is muted, absent or 0 while it plays.</summary>
    public const string MutedKey = "SoundMuted";
    public const float MusicVolume = 0.3f;

    private readonly IPreferenceStore _prefs;
    private readonly Runtime _runtime;
    private IAudioOutput? _output;

    public AppSound(Runtime runtime, IPreferenceStore prefs)
    {
        _runtime = runtime;
        _prefs = prefs;
    }

    public static void Install(AppSession session) => session.Runtime.AddSystem(new AppSound(session.Runtime, session.Services.Prefs));

    public SystemOrder Order => new(SystemStage.Sound);

    /// <summary>The running app's sound system, found on the runtime (null in runs without one).</summary>
    public static AppSound? Of(Runtime runtime) => runtime.GetSystem<AppSound>();

    public bool Muted
    {
        get => _prefs.GetInt(MutedKey) == 1;
        set
        {
            _prefs.SetInt(MutedKey, value ? 1 : 0);
            _runtime.Audio.Muted = value;
        }
    }

    public void BeforeFrame(Runtime runtime, float dt)
    {
        var output = runtime.Audio;
        if (ReferenceEquals(output, _output)) return;
        _output = output;
        output.Muted = Muted;
        output.PlayMusic(SynthClips.MusicClip, MusicVolume);
    }
}
