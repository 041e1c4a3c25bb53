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
}

/// <summary>Counts what would have played (headless runs and tests).</summary>
public sealed class SilentAudio : IAudioOutput
{
    public List<string> Played { get; } = new();
    public void Play(SoundClip clip, float volume) => Played.Add(clip.Name);
}
