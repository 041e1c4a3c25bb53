namespace Spindle.Platform.Audio;

/// <summary>The game's sounds, synthesised once: short, soft-edged tones and noise bursts (mono, 44.1 kHz).</summary>
public static class SynthClips
{
    public const int SampleRate = 44100;

    private static readonly Lazy<SoundClip> BounceSound = new(() => Make("bounce", 0.16f, Bounce));
    private static readonly Lazy<SoundClip> BreakSound = new(() => Make("break", 0.28f, Break));
    private static readonly Lazy<SoundClip> PickUpSound = new(() => Make("pickup", 0.22f, PickUp));
    private static readonly Lazy<SoundClip> WinSound = new(() => Make("win", 0.9f, Win));
    private static readonly Lazy<SoundClip> DeathSound = new(() => Make("death", 0.55f, Death));

    /// <summary>A soft, low "boop" with a falling pitch.</summary>
    public static SoundClip BounceClip => BounceSound.Value;
    /// <summary>A crunchy noise burst over a low thud.</summary>
    public static SoundClip BreakClip => BreakSound.Value;
    /// <summary>Two quick rising chimes.</summary>
    public static SoundClip PickUpClip => PickUpSound.Value;
    /// <summary>A major arpeggio ending on a held chord.</summary>
    public static SoundClip WinClip => WinSound.Value;
    /// <summary>A descending buzz with a shatter of noise.</summary>
    public static SoundClip DeathClip => DeathSound.Value;

    public static IReadOnlyList<SoundClip> All => [BounceClip, BreakClip, PickUpClip, WinClip, DeathClip];

    private static readonly Lazy<SoundClip> MusicLoop = new(MakeMusic);

    /// <summary>A calm loop of eight bars (I–vi–IV–V twice) for pad, bass, arpeggio and a soft tick; ends where it starts.</summary>
    public static SoundClip MusicClip => MusicLoop.Value;

    public const int MusicSampleRate = 22050;
    public const float MusicBeatsPerMinute = 104f;
    public const int MusicBars = 8;

    private static SoundClip Make(string name, float seconds, Func<float, float, float> wave) =>
        new(name, (int)(seconds * SampleRate), SampleRate, () => Synthesise(seconds, wave));

    private static float[] Synthesise(float seconds, Func<float, float, float> wave)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            // 4 ms fade-in and 12 ms fade-out avoid clicks at the edges.
            float edge = MathF.Min(1f, MathF.Min(t / 0.004f, (seconds - t) / 0.012f));
            samples[i] = Math.Clamp(wave(t, seconds) * edge, -1f, 1f);
        }
        return samples;
    }

    private static float Sine(float phase) => MathF.Sin(phase * MathF.Tau);

    // Deterministic white noise from the sample time.
    private static float Noise(float t)
    {
        uint x = (uint)(t * SampleRate) * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4)) ^ x) * 277803737u;
        x = (x >> 22) ^ x;
        return x / (float)uint.MaxValue * 2f - 1f;
    }

    private static float Bounce(float t, float len)
    {
        // Pitch glides 520 → 260 Hz; the phase integrates the glide.
        float k = 8f;
        float phase = 260f * t + 260f * (1f - MathF.Exp(-k * t)) / k;
        return 0.55f * MathF.Exp(-t * 22f) * (Sine(phase) + 0.25f * Sine(2 * phase));
    }

    private static float Break(float t, float len)
    {
        float crunch = Noise(t) * MathF.Exp(-t * 18f) * 0.45f;
        float thud = Sine(90f * t + 40f * t * MathF.Exp(-t * 10f)) * MathF.Exp(-t * 14f) * 0.5f;
        return crunch + thud;
    }

    private static float PickUp(float t, float len)
    {
        float f = t < 0.08f ? 988f : 1319f;
        float local = t < 0.08f ? t : t - 0.08f;
        return 0.4f * MathF.Exp(-local * 18f) * (Sine(f * t) + 0.3f * Sine(2 * f * t));
    }

    private static float Win(float t, float len)
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        float sum = 0;
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.12f;
            if (t < start) break;
            float local = t - start;
            float decay = i == notes.Length - 1 ? MathF.Exp(-local * 3f) : MathF.Exp(-local * 5f);
            sum += 0.22f * decay * (Sine(notes[i] * t) + 0.2f * Sine(2 * notes[i] * t));
        }
        return sum;
    }

    private static float Death(float t, float len)
    {
        float f = 330f * MathF.Exp(-t * 2.2f);
        float phase = 330f * (1f - MathF.Exp(-t * 2.2f)) / 2.2f;
        float buzz = (Sine(phase) > 0 ? 1f : -1f) * 0.18f + Sine(phase) * 0.2f;
        float shatter = Noise(t) * MathF.Exp(-t * 12f) * 0.3f;
        return (buzz * MathF.Exp(-t * 3.5f) + shatter) * (f > 0 ? 1f : 0f);
    }

    // Root, third and fifth (MIDI numbers) of C, Am, F and G.
    private static readonly int[][] Chords = [[48, 52, 55], [45, 48, 52], [41, 45, 48], [43, 47, 50]];

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static int MusicLength => (int)(MusicBars * 4 * (60f / MusicBeatsPerMinute) * MusicSampleRate);

    private static SoundClip MakeMusic() => new("music", MusicLength, MusicSampleRate, SynthesiseMusic);

    private static float[] SynthesiseMusic()
    {
        float beat = 60f / MusicBeatsPerMinute;
        float bar = 4 * beat;
        int n = (int)(MusicBars * bar * MusicSampleRate);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)MusicSampleRate;
            int b = Math.Min(MusicBars - 1, (int)(t / bar));
            var chord = Chords[b % Chords.Length];
            float inBar = t - b * bar;
            // Pad: the chord, fading in and out within its bar so the loop point is silent.
            float pad = 0;
            foreach (int note in chord) pad += Sine(Midi(note + 12) * t) + 0.3f * Sine(Midi(note + 24) * t);
            float padEnv = MathF.Min(1f, inBar / 0.35f) * MathF.Min(1f, (bar - inBar) / 0.25f);
            // Bass on beats 1 and 3.
            float inHalf = inBar % (2 * beat);
            float bass = Sine(Midi(chord[0] - 12) * t) * MathF.Exp(-inHalf * 3.5f) * MathF.Min(1f, inHalf / 0.005f);
            // Arpeggio in eighths over the chord, an octave up.
            int eighth = (int)(inBar / (beat / 2));
            float inEighth = inBar - eighth * beat / 2;
            int arpNote = chord[eighth % 3] + (eighth % 6 >= 3 ? 24 : 12);
            float arp = Triangle(Midi(arpNote) * t) * MathF.Exp(-inEighth * 9f) * MathF.Min(1f, inEighth / 0.004f);
            // A soft tick on the off-beats.
            float inBeat = inBar % beat;
            float tick = inBeat > beat / 2 ? Noise(t) * MathF.Exp(-(inBeat - beat / 2) * 60f) : 0f;
            samples[i] = Math.Clamp(0.05f * pad * padEnv + 0.28f * bass + 0.12f * arp + 0.035f * tick, -1f, 1f);
        }
        return samples;
    }

    private static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }
}
