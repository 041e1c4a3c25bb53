/*
 * Generated skins are compared pixel by pixel to show that they differ from each other, that all
 * but index 0 carry a pattern, and that indexes wrap in both directions. Pixels are four bytes
 * each, and only the first three count in the comparisons.
 */
using Spindle.Platform.Rendering;

namespace Rendering.Tests;

public class SkinTexturesTests
{
    [Fact]
    public void Every_skin_is_distinct_and_full_size()
    {
        Assert.True(SkinTextures.Count >= 6);
        var skins = Enumerable.Range(0, SkinTextures.Count).Select(SkinTextures.Create).ToList();
        Assert.All(skins, s => Assert.Equal(SkinTextures.Size * SkinTextures.Size * 4, s.Pixels.Length));
        for (int i = 0; i < skins.Count; i++)
            for (int j = i + 1; j < skins.Count; j++)
                Assert.True(MeanDifference(skins[i], skins[j]) > 20, $"skins {i} and {j} look alike");
        Assert.Equal(skins.Count, skins.Select(s => s.Name).Distinct().Count());
    }

    [Fact]
    public void Patterned_skins_are_not_flat_and_indexes_wrap()
    {
        for (int i = 1; i < SkinTextures.Count; i++)
        {
            var s = SkinTextures.Create(i);
            Assert.True(s.Pixels.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() >= 2, $"skin {i} is flat");
        }
        // Index Count + 1 must land on 1, and -1 on Count - 1, so a plain remainder, which is
        // negative for -1, would not do.
        Assert.Equal(SkinTextures.Create(1).Pixels, SkinTextures.Create(1 + SkinTextures.Count).Pixels);
        Assert.Equal(SkinTextures.Create(SkinTextures.Count - 1).Pixels, SkinTextures.Create(-1).Pixels);
    }

    /// <summary>
    /// Sums the three channel differences per pixel and averages over pixels: skins 10 apart in
    /// each channel score 30. Both images must be the same size.
    /// </summary>
    private static double MeanDifference(TextureImage a, TextureImage b)
    {
        long sum = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
            sum += Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]);
        return sum / (a.Pixels.Length / 4.0);
    }
}
