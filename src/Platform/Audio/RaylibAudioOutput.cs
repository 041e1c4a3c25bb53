/*
 * Opens the audio device in the constructor and plays clips through it until Dispose closes it.
 * Play builds a clip's voices on first use and then reuses them, while PlayMusic holds one looping
 * stream that Update must keep feeding, normally once per frame. Ready guards both playing
 * methods: without a device, or after Dispose, they return at once.
 */
using Raylib_cs;
using Spindle.Platform.Services;

namespace Spindle.Platform.Audio;

/// <summary>
/// Plays one-shots through Raylib's audio device. Each clip gets a small pool of sounds so that quick repeats overlap.
/// The music track streams from a WAV image in native memory and loops. With no device it stays silent (one warning at start).
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int VoicesPerClip = 4;

    /// <summary>
    /// Keyed by clip instance. Next is the voice after the one started last, where the next search
    /// begins; an empty array records a failed load, so it is not tried again.
    /// </summary>
    private readonly Dictionary<SoundClip, (Sound[] Voices, int Next)> _pools = new(ReferenceEqualityComparer.Instance);
    private readonly PlatformLog _log;
    private Music _music;
    private SoundClip? _musicClip;
    /// <summary>
    /// Encoded WAV bytes that the stream reads while it plays, so they must outlive it; StopMusic
    /// frees them after unloading.
    /// </summary>
    private unsafe byte* _musicData;
    private bool _muted;

    public RaylibAudioOutput(PlatformLog log)
    {
        _log = log;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) _log.Warning("no audio device is available; the game runs silently");
    }

    public bool Ready { get; private set; }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            // Only the master volume changes, so voices and music run on unheard.
            if (Ready) Raylib.SetMasterVolume(value ? 0f : 1f);
        }
    }

    public unsafe void PlayMusic(SoundClip clip, float volume)
    {
        // Ready comes first so that a silent run never reads Samples, which could start a clip's
        // synthesis.
        if (!Ready || clip.Samples.Length == 0) return;
        if (ReferenceEquals(clip, _musicClip))
        {
            Raylib.SetMusicVolume(_music, Math.Clamp(volume, 0f, 1f));
            return;
        }
        StopMusic();
        var wav = WaveFile.Encode(clip);
        _musicData = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(_musicData, wav.Length));
        using var type = ".wav".ToUtf8Buffer();
        _music = Raylib.LoadMusicStreamFromMemory(type.AsPointer(), _musicData, wav.Length);
        if (!Raylib.IsMusicValid(_music))
        {
            _log.Warning($"could not load the music {clip.Name}");
            System.Runtime.InteropServices.NativeMemory.Free(_musicData);
            _musicData = null;
            return;
        }
        _music.Looping = true;
        // Set only after a valid load, so a non-null _musicClip means the stream and its buffer
        // are both held.
        _musicClip = clip;
        Raylib.SetMusicVolume(_music, Math.Clamp(volume, 0f, 1f));
        Raylib.PlayMusicStream(_music);
    }

    public unsafe void StopMusic()
    {
        if (_musicClip is null) return;
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        System.Runtime.InteropServices.NativeMemory.Free(_musicData);
        _musicData = null;
        _musicClip = null;
    }

    public void Update()
    {
        if (_musicClip is not null) Raylib.UpdateMusicStream(_music);
    }

    public void Play(SoundClip clip, float volume)
    {
        if (!Ready || clip.Samples.Length == 0) return;
        if (!_pools.TryGetValue(clip, out var pool)) _pools[clip] = pool = (Load(clip), 0);
        if (pool.Voices.Length == 0) return;
        // Take a free voice, else the one started longest ago.
        int pick = -1;
        for (int i = 0; i < pool.Voices.Length; i++)
        {
            // With Next at 2 the search goes 2, 3, 0, 1; if all four are playing, voice 2 is cut
            // off and Next becomes 3.
            int k = (pool.Next + i) % pool.Voices.Length;
            if (!Raylib.IsSoundPlaying(pool.Voices[k])) { pick = k; break; }
        }
        if (pick < 0) pick = pool.Next;
        var voice = pool.Voices[pick];
        Raylib.StopSound(voice);
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
        _pools[clip] = (pool.Voices, (pick + 1) % pool.Voices.Length);
    }

    private unsafe Sound[] Load(SoundClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        // Clamping keeps the cast in range: 1 gives 32767, 0.5 gives 16383 and -3 gives -32767.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        var voices = new List<Sound>();
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            var first = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(first))
            {
                _log.Warning($"could not load the sound {clip.Name}");
                return [];
            }
            voices.Add(first);
            // Aliases share the first sound's sample data but play on their own, so four voices
            // need one copy.
            for (int i = 1; i < VoicesPerClip; i++) voices.Add(Raylib.LoadSoundAlias(first));
        }
        return voices.ToArray();
    }

    public void Dispose()
    {
        StopMusic();
        foreach (var (voices, _) in _pools.Values)
        {
            // Aliases go before the sound at index 0, whose sample data they share.
            for (int i = voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices[i]);
            if (voices.Length > 0) Raylib.UnloadSound(voices[0]);
        }
        _pools.Clear();
        if (Ready) Raylib.CloseAudioDevice();
        Ready = false;
    }
}
