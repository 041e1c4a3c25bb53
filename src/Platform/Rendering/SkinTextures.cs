/*
 * Computes ball skins as RGBA pixels from formulas over u (around the ball) and v (0 at the top
 * pole, 1 at the bottom). Create returns an image holding only a painting delegate; PaintSkin runs
 * when its Pixels are first read and asks one pattern function for the colour of each pixel.
 * BallImage defers in the same way, and its painting reads the skin's Pixels, which triggers that
 * skin's painting first. MainColor paints a skin at once to average it.
 */
namespace Spindle.Platform.Rendering;

/// <summary>Procedural ball skins (wrapped around a sphere by latitude/longitude texture coordinates).</summary>
public static class SkinTextures
{
    public const int Size = 128;

    /// <summary>Names of the skins, by index.</summary>
    public static readonly IReadOnlyList<string> Names = ["Solid", "Stripes", "Dots", "Checker", "Gradient", "Swirl", "Rings", "Beach"];

    public static int Count => Names.Count;

    /// <summary>Makes skin <paramref name="index"/> (wrapped into the range of skins).</summary>
    public static TextureImage Create(int index)
    {
        // C# remainders keep the sign of the dividend, so Count is added before the second one: -1
        // gives -1, then 7, the last skin, while 8 gives 0.
        int i = ((index % Count) + Count) % Count;
        // Each call returns a new instance and TextureCache compares images by reference, so keep
        // the result for reuse; a fresh one per frame would be uploaded each time.
        return new TextureImage("Skin" + Names[i], Size, Size, () => PaintSkin(i));
    }

    private static byte[] PaintSkin(int i)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Both stay below 1 (at most 127/128), which keeps the cell numbers derived from
                // them in range.
                float u = x / (float)Size, v = y / (float)Size;
                // The cases must follow the order of Names. The last arm takes the remaining
                // index, so a name added without its own case would be painted as Beach.
                var c = i switch
                {
                    0 => Solid(u, v),
                    1 => Stripes(u, v),
                    2 => Dots(u, v),
                    3 => Checker(u, v),
                    4 => Gradient(u, v),
                    5 => Swirl(u, v),
                    6 => Rings(u, v),
                    _ => Beach(u, v),
                };
                int o = (y * Size + x) * 4;
                px[o] = ToByte(c.R);
                px[o + 1] = ToByte(c.G);
                px[o + 2] = ToByte(c.B);
                px[o + 3] = 255;
            }
        return px;
    }

    /// <summary>
    /// Skin <paramref name="index"/> drawn as a lit ball seen from the front, on a transparent square (menu buttons);
    /// edges anti-aliased on a 3 × 3 grid.
    /// </summary>
    public static TextureImage BallImage(int index, int size = 112)
    {
        var skin = Create(index);
        return new TextureImage("Ball" + skin.Name, size, size, () => PaintBall(skin, size));
    }

    /// <summary>
    /// Needs a size above 2, because the disc is scaled to a radius of size / 2 - 1 pixels: 55 for
    /// the default 112.
    /// </summary>
    private static byte[] PaintBall(TextureImage skin, int size)
    {
        var px = new byte[size * size * 4];
        var light = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-0.45f, 0.6f, 0.65f));
        const int grid = 3;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, cover = 0;
                for (int sy = 0; sy < grid; sy++)
                    for (int sx = 0; sx < grid; sx++)
                    {
                        // unit disc with a one-pixel margin
                        float dx = ((x + (sx + 0.5f) / grid) / size - 0.5f) * 2f * (size / (size - 2f));
                        float dy = ((y + (sy + 0.5f) / grid) / size - 0.5f) * 2f * (size / (size - 2f));
                        float d2 = dx * dx + dy * dy;
                        // Sub-samples off the disc add neither colour nor cover, which is what
                        // softens the rim.
                        if (d2 > 1f) continue;
                        // Lifts the disc point onto the unit sphere facing +Z. Image rows grow
                        // downwards while Y grows upwards, hence -dy.
                        var n = new System.Numerics.Vector3(dx, -dy, MathF.Sqrt(1f - d2));
                        // the same latitude/longitude wrap as the 3D ball, turned so the front shows the skin's middle
                        float u = MathF.Atan2(n.X, n.Z) / (2f * MathF.PI) + 0.5f;
                        // Rounding can push n.Y slightly past 1, where Acos would return NaN.
                        float v = MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) / MathF.PI;
                        int tx = Math.Clamp((int)(u * skin.Width), 0, skin.Width - 1);
                        // At the bottom pole v is 1, which would give row 128 of 128; the clamp
                        // keeps the last row.
                        int ty = Math.Clamp((int)(v * skin.Height), 0, skin.Height - 1);
                        int o = (ty * skin.Width + tx) * 4;
                        float diffuse = 0.38f + 0.62f * MathF.Max(0f, System.Numerics.Vector3.Dot(n, light));
                        // Half-way vector between the light and the viewer on +Z; the highlight
                        // peaks where the normal matches it.
                        var h = System.Numerics.Vector3.Normalize(light + System.Numerics.Vector3.UnitZ);
                        float specular = 0.55f * MathF.Pow(MathF.Max(0f, System.Numerics.Vector3.Dot(n, h)), 40f);
                        r += MathF.Min(1f, skin.Pixels[o] / 255f * diffuse + specular);
                        g += MathF.Min(1f, skin.Pixels[o + 1] / 255f * diffuse + specular);
                        b += MathF.Min(1f, skin.Pixels[o + 2] / 255f * diffuse + specular);
                        cover++;
                    }
                int p = (y * size + x) * 4;
                // Leaves the pixel transparent black and avoids dividing by zero below.
                if (cover == 0) continue;
                // Divides by the samples that hit, not by 9, so rim pixels keep their full colour
                // and only alpha fades: 3 hits of 9 give alpha 85.
                px[p] = ToByte(r / cover);
                px[p + 1] = ToByte(g / cover);
                px[p + 2] = ToByte(b / cover);
                px[p + 3] = ToByte(cover / (grid * grid));
            }
        return px;
    }

    /// <summary>The average colour of skin <paramref name="index"/> (splats, trails).</summary>
    public static Color4 MainColor(int index) => AverageColor(Create(index));

    /// <summary>The average colour of an opaque image.</summary>
    public static Color4 AverageColor(TextureImage skin)
    {
        double r = 0, g = 0, b = 0;
        int n = skin.Width * skin.Height;
        for (int i = 0; i < skin.Pixels.Length; i += 4)
        {
            r += skin.Pixels[i]; g += skin.Pixels[i + 1]; b += skin.Pixels[i + 2];
        }
        return new Color4((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
    }

    /// <summary>
    /// Clamps before the cast, since a byte cast would wrap 256 to 0.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static Color4 Mix(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    /// <summary>
    /// Linear ramp from 0 at edge - width to 1 at edge + width; with 0.5 and 0.08 it runs from 0.42
    /// to 0.58.
    /// </summary>
    private static float Smooth(float edge, float width, float x) => Math.Clamp((x - edge + width) / (2 * width), 0f, 1f);

    // A soft vertical shading keeps a plain ball from looking flat.
    private static Color4 Solid(float u, float v) => Mix(Color4.FromHex(0xFF6B3D), Color4.FromHex(0xFF9A5C), 0.5f + 0.5f * MathF.Sin(v * MathF.PI));

    private static Color4 Stripes(float u, float v)
    {
        // Five full waves from pole to pole: white peaks at v = 0.05, blue troughs at v = 0.15.
        float s = 0.5f + 0.5f * MathF.Sin(v * MathF.PI * 10f);
        return Mix(Color4.FromHex(0x2E86DE), Color4.White, Smooth(0.5f, 0.08f, s));
    }

    private static Color4 Dots(float u, float v)
    {
        float cu = (u * 8f) % 1f - 0.5f, cv = (v * 6f) % 1f - 0.5f;
        float d = MathF.Sqrt(cu * cu + cv * cv);
        // Subtracting d from twice the edge flips the ramp: full dot colour up to d = 0.24,
        // background from 0.32.
        return Mix(Color4.FromHex(0xFFD93D), Color4.FromHex(0xE84393), Smooth(0.28f, 0.04f, 0.56f - d));
    }

    private static Color4 Checker(float u, float v)
    {
        // The even column count keeps the colours alternating across the seam where u wraps.
        bool odd = (((int)(u * 8f) + (int)(v * 6f)) & 1) == 1;
        return odd ? Color4.FromHex(0x222831) : Color4.FromHex(0xEEEEEE);
    }

    private static Color4 Gradient(float u, float v) =>
        Mix(Mix(Color4.FromHex(0x8E2DE2), Color4.FromHex(0x4A00E0), u), Color4.FromHex(0x00D2FF), v);

    private static Color4 Swirl(float u, float v)
    {
        // The whole number of turns in u makes the pattern meet itself at the seam; the inner sine
        // bends the slanted bands.
        float s = 0.5f + 0.5f * MathF.Sin((u * 6f + v * 4f) * MathF.PI * 2f + MathF.Sin(v * MathF.PI * 3f) * 2f);
        return Mix(Color4.FromHex(0x10AC84), Color4.FromHex(0xFECA57), s);
    }

    private static Color4 Rings(float u, float v)
    {
        // Distance from the equator, 0 there and 1 at both poles, so the halves mirror each other:
        // light at the equator, red at the poles.
        float d = MathF.Abs(v - 0.5f) * 2f;
        float s = 0.5f + 0.5f * MathF.Cos(d * MathF.PI * 7f);
        return Mix(Color4.FromHex(0xC0392B), Color4.FromHex(0xF5F6FA), Smooth(0.5f, 0.1f, s));
    }

    private static Color4 Beach(float u, float v)
    {
        int seg = (int)(u * 6f) % 6;
        Color4[] colours = [Color4.FromHex(0xFF4757), Color4.White, Color4.FromHex(0x1E90FF), Color4.White, Color4.FromHex(0xFFA502), Color4.White];
        // Caps cover v below 0.075 and above 0.925, hiding the points where the six wedges meet.
        float pole = MathF.Abs(v - 0.5f) * 2f;
        return pole > 0.85f ? Color4.FromHex(0xF1F2F6) : colours[seg];
    }
}
