namespace Spindle.Platform.Audio;

/// <summary>
/// A mono sound in memory (the game's clips are synthesized in code). A synthesised clip can be given as its
/// synthesis: the samples are made when first read (never, in a silent run).
/// </summary>
public sealed class SoundClip
{
    private readonly Lazy<float[]> _samples;
    private readonly int _length;

    public SoundClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        SampleRate = sampleRate;
        _length = samples.Length;
        _samples = new Lazy<float[]>(samples);
    }

    /// <summary>A clip of <paramref name="length"/> samples that <paramref name="synthesise"/> makes on first use.</summary>
    public SoundClip(string name, int length, int sampleRate, Func<float[]> synthesise)
    {
        ArgumentNullException.ThrowIfNull(synthesise);
        Name = name;
        SampleRate = sampleRate;
        _length = length;
        _samples = new Lazy<float[]>(() =>
        {
            var samples = synthesise();
            if (samples.Length != length) throw new InvalidOperationException($"synthesis of {name} has the wrong length");
            return samples;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public float[] Samples => _samples.Value;
    public int SampleRate { get; }
    public float Duration => _length / (float)SampleRate;
}
