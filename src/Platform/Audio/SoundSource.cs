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

/// <summary>Keeps what would have played (headless runs and tests): the latest <see cref="Kept"/> names at most, so
/// a long run neither grows it nor allocates for it once it is full.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public const int Kept = 256;

    private readonly List<string> _played = new(Kept);

    /// <summary>The names played, oldest first (the older half is dropped when the list is full).</summary>
    public IReadOnlyList<string> Played => _played;
    /// <summary>The music track that would be looping, or null.</summary>
    public string? Music { get; private set; }
    public bool Muted { get; set; }

    public void Play(SoundClip clip, float volume)
    {
        if (Muted) return;
        if (_played.Count == Kept) _played.RemoveRange(0, Kept / 2);
        _played.Add(clip.Name);
    }

    public void PlayMusic(SoundClip clip, float volume) => Music = clip.Name;
    public void StopMusic() => Music = null;
}
