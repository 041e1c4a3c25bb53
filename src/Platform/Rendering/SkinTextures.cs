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
        int i = ((index % Count) + Count) % Count;
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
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
        return new TextureImage("Skin" + Names[i], Size, Size, px);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static Color4 Mix(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    private static float Smooth(float edge, float width, float x) => Math.Clamp((x - edge + width) / (2 * width), 0f, 1f);

    // A soft vertical shading keeps a plain ball from looking flat.
    private static Color4 Solid(float u, float v) => Mix(Color4.FromHex(0xFF6B3D), Color4.FromHex(0xFF9A5C), 0.5f + 0.5f * MathF.Sin(v * MathF.PI));

    private static Color4 Stripes(float u, float v)
    {
        float s = 0.5f + 0.5f * MathF.Sin(v * MathF.PI * 10f);
        return Mix(Color4.FromHex(0x2E86DE), Color4.White, Smooth(0.5f, 0.08f, s));
    }

    private static Color4 Dots(float u, float v)
    {
        float cu = (u * 8f) % 1f - 0.5f, cv = (v * 6f) % 1f - 0.5f;
        float d = MathF.Sqrt(cu * cu + cv * cv);
        return Mix(Color4.FromHex(0xFFD93D), Color4.FromHex(0xE84393), Smooth(0.28f, 0.04f, 0.56f - d));
    }

    private static Color4 Checker(float u, float v)
    {
        bool odd = (((int)(u * 8f) + (int)(v * 6f)) & 1) == 1;
        return odd ? Color4.FromHex(0x222831) : Color4.FromHex(0xEEEEEE);
    }

    private static Color4 Gradient(float u, float v) =>
        Mix(Mix(Color4.FromHex(0x8E2DE2), Color4.FromHex(0x4A00E0), u), Color4.FromHex(0x00D2FF), v);

    private static Color4 Swirl(float u, float v)
    {
        float s = 0.5f + 0.5f * MathF.Sin((u * 6f + v * 4f) * MathF.PI * 2f + MathF.Sin(v * MathF.PI * 3f) * 2f);
        return Mix(Color4.FromHex(0x10AC84), Color4.FromHex(0xFECA57), s);
    }

    private static Color4 Rings(float u, float v)
    {
        float d = MathF.Abs(v - 0.5f) * 2f;
        float s = 0.5f + 0.5f * MathF.Cos(d * MathF.PI * 7f);
        return Mix(Color4.FromHex(0xC0392B), Color4.FromHex(0xF5F6FA), Smooth(0.5f, 0.1f, s));
    }

    private static Color4 Beach(float u, float v)
    {
        int seg = (int)(u * 6f) % 6;
        Color4[] colours = [Color4.FromHex(0xFF4757), Color4.White, Color4.FromHex(0x1E90FF), Color4.White, Color4.FromHex(0xFFA502), Color4.White];
        float pole = MathF.Abs(v - 0.5f) * 2f;
        return pole > 0.85f ? Color4.FromHex(0xF1F2F6) : colours[seg];
    }
}
