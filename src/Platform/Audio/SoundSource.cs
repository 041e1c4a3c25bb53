using Spindle.Platform.Engine;

namespace Spindle.Platform.Audio;

/// <summary>Plays clips as one-shots through the run's audio output (silent when there is none).</summary>
public sealed class SoundSource : Component
{
    public float Volume { get; set; } = 1f;

    public void PlayOneShot(SoundClip? clip)
    {
        if (clip is null) return;
        Runtime.Audio.Play(clip, Volume);
    }
}

public interface IAudioOutput
{
    void Play(SoundClip clip, float volume);

    /// <summary>Loops <paramref name="clip"/> as the music track; the same clip again keeps it playing where it is.</summary>
    void PlayMusic(SoundClip clip, float volume) { }

    void StopMusic() { }

    /// <summary>Silences effects and music while true (the music keeps its place).</summary>
    bool Muted { get => false; set { } }

    /// <summary>Once per frame: keeps streamed music fed.</summary>
    void Update() { }
}

/// <summary>Counts what would have played (headless runs and tests).</summary>
public sealed class SilentAudio : IAudioOutput
{
    public List<string> Played { get; } = new();
    /// <summary>The music track that would be looping, or null.</summary>
    public string? Music { get; private set; }
    public bool Muted { get; set; }

    public void Play(SoundClip clip, float volume)
    {
        if (!Muted) Played.Add(clip.Name);
    }

    public void PlayMusic(SoundClip clip, float volume) => Music = clip.Name;
    public void StopMusic() => Music = null;
}
