/*
 * Perlin hashes the four corners of the cell around a point through Perm, takes a slope value from
 * Grad at each and blends them with Fade weights. Perm is shuffled once from a constant seed, and
 * the pattern repeats every 256 units on both axes.
 */
namespace Spindle.Platform.Engine;

/// <summary>Two-dimensional gradient (Perlin) noise with a fixed lattice, so values are the same on every run.</summary>
public static class Noise
{
    private static readonly byte[] Perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        var p = new byte[512];
        var order = new byte[256];
        for (int i = 0; i < 256; i++) order[i] = (byte)i;
        // Must stay nonzero, since the xorshift steps below would keep a zero state at zero.
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }
        // The second copy lets Perlin index without wrapping: its largest index is 255 + 255 + 1 =
        // 511.
        for (int i = 0; i < 512; i++) p[i] = order[i & 255];
        return p;
    }

    /// <summary>Noise at (x, y) in [0, 1]; 0.5 at every integer lattice point, continuous and smooth in between.</summary>
    public static float Perlin(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        // The mask also wraps negatives: x = -0.25 floors to -1, giving xi = 255 and dx = 0.75.
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);
        int aa = Perm[Perm[xi] + yi], ab = Perm[Perm[xi] + yi + 1];
        int ba = Perm[Perm[xi + 1] + yi], bb = Perm[Perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, dx, dy), Grad(ba, dx - 1f, dy), u);
        float x2 = Lerp(Grad(ab, dx, dy - 1f), Grad(bb, dx - 1f, dy - 1f), u);
        float n = Lerp(x1, x2, v); // within [-1, 1] for these gradients
        float r = 0.5f + n * 0.5f;
        return r < 0f ? 0f : r > 1f ? 1f : r;
    }

    /// <summary>
    /// The slope is zero at t = 0 and t = 1, so neighbouring cells join without a crease.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Each case gives 0 at offset (0, 0), hence 0.5 at lattice points, where u = v = 0 leaves only
    /// corner aa.
    /// </summary>
    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
