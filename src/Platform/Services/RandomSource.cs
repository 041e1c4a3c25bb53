namespace Spindle.Platform.Services;

/// <summary>The one seedable source of random numbers.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed) { Seed = seed; _random = new Random(seed); }

    public int Seed { get; private set; }
    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); }

    /// <summary>Uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
    public double NextDouble() => _random.NextDouble();

    /// <summary>
    /// A source of its own, seeded from this one's seed and <paramref name="salt"/>: the same seed gives the same
    /// numbers, and drawing from it leaves this source's sequence as it was.
    /// </summary>
    public RandomSource Stream(int salt) => new(unchecked(Seed * 1_000_003 + salt));

    /// <summary>A normally distributed number with mean 0 and standard deviation 1 (Box–Muller).</summary>
    public double NextGaussian()
    {
        double u = 1.0 - _random.NextDouble();
        double v = _random.NextDouble();
        return Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v);
    }
}
