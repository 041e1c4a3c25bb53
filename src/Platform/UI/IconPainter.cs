/*
 * Rasterises shapes, given as point tests, into one square float buffer and turns it into bytes at
 * the end. The shape methods only build a test and pass it to Fill, which averages the samples of
 * each pixel and blends the result in through Over. The order of calls matters: a later shape
 * covers an earlier one, and ToImage returns what has been painted so far.
 */
using System.Numerics;
using Spindle.Platform.Rendering;

namespace Spindle.Platform.UI;

/// <summary>
/// Paints small anti-aliased images in memory (icons, badges): shapes in unit coordinates (0, 0 top left, 1, 1 bottom
/// right) are laid over each other, each pixel sampled on a 4 × 4 grid. Meant for start-up, not for every frame.
/// </summary>
public sealed class IconPainter
{
    private const int Grid = 4;
    private readonly int _size;
    /// <summary>
    /// Four floats per pixel, row by row, with colour already multiplied by alpha. It starts at
    /// zero, which is fully transparent.
    /// </summary>
    private readonly float[] _rgba;

    public IconPainter(int size)
    {
        // A size of zero or less becomes 1, so the division for the sample step in Fill is always
        // defined.
        _size = Math.Max(1, size);
        _rgba = new float[_size * _size * 4];
    }

    public int Size => _size;

    /// <summary>Lays <paramref name="colour"/> over every point inside the shape.</summary>
    public void Fill(Func<Vector2, bool> inside, Color4 colour) => Fill(inside, _ => colour);

    /// <summary>Lays a colour that varies over the shape (gradients, shading) over every point inside it.</summary>
    public void Fill(Func<Vector2, bool> inside, Func<Vector2, Color4> colourAt)
    {
        float step = 1f / (_size * Grid);
        for (int y = 0; y < _size; y++)
            for (int x = 0; x < _size; x++)
            {
                int hits = 0;
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Grid; sy++)
                    for (int sx = 0; sx < Grid; sx++)
                    {
                        // The half step puts samples at the centres of their cells: at size 96 the
                        // first lies at 0.5/384 and the last at 383.5/384.
                        var p = new Vector2((x * Grid + sx + 0.5f) * step, (y * Grid + sy + 0.5f) * step);
                        if (!inside(p)) continue;
                        var c = colourAt(p);
                        hits++;
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                if (hits == 0) continue;
                // Dividing by all 16 samples rather than by the hits turns coverage into alpha:
                // opaque white with 8 hits gives 0.5 in all four channels.
                const float n = Grid * Grid;
                Over((y * _size + x) * 4, r / n, g / n, b / n, a / n);
            }
    }

    // Premultiplied "over".
    private void Over(int o, float r, float g, float b, float a)
    {
        float keep = 1f - a;
        _rgba[o] = r + _rgba[o] * keep;
        _rgba[o + 1] = g + _rgba[o + 1] * keep;
        _rgba[o + 2] = b + _rgba[o + 2] * keep;
        _rgba[o + 3] = a + _rgba[o + 3] * keep;
    }

    public void Polygon(Vector2[] points, Color4 colour) => Fill(p => InPolygon(points, p), colour);

    public void Circle(Vector2 centre, float radius, Color4 colour) =>
        Fill(p => Vector2.DistanceSquared(p, centre) <= radius * radius, colour);

    /// <summary>Part of an annulus, angles in degrees measured clockwise on screen from +x.</summary>
    public void Arc(Vector2 centre, float inner, float outer, float fromDegrees, float toDegrees, Color4 colour) =>
        Fill(p =>
        {
            var d = p - centre;
            float r = d.Length();
            if (r < inner || r > outer) return false;
            float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            // Atan2 returns -180 to 180, so the angle is also tried a full turn lower and higher.
            // A point straight above the centre has -90 and matches a range of 180 to 360 as 270.
            for (float k = -360f; k <= 360f; k += 360f)
                if (a + k >= fromDegrees && a + k <= toDegrees) return true;
            return false;
        }, colour);

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float radius, Color4 colour) =>
        Fill(p => DistanceToSegment(p, a, b) <= radius, colour);

    public void RoundedRect(Vector2 min, Vector2 max, float radius, Color4 colour) =>
        Fill(p =>
        {
            // The nearest point of the rectangle inset by the radius: beside a corner this
            // measures from the corner circle's centre. The radius must not exceed half the
            // shorter side, or the clamp bounds cross.
            var c = Vector2.Clamp(p, min + new Vector2(radius), max - new Vector2(radius));
            return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && Vector2.DistanceSquared(p, c) <= radius * radius;
        }, colour);

    public static bool InPolygon(Vector2[] pts, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            // The first test passes only when the edge's ends differ in Y, so the division below
            // it cannot be by zero.
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // A segment of zero length takes t = 0, so a line whose ends coincide becomes a disc.
        float t = ab.LengthSquared() <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>The painting as straight-alpha RGBA8.</summary>
    public TextureImage ToImage(string name)
    {
        var px = new byte[_rgba.Length];
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            float a = _rgba[i + 3];
            float inv = a > 1e-5f ? 1f / a : 0f;
            px[i] = ToByte(_rgba[i] * inv);
            px[i + 1] = ToByte(_rgba[i + 1] * inv);
            px[i + 2] = ToByte(_rgba[i + 2] * inv);
            px[i + 3] = ToByte(a);
        }
        return new TextureImage(name, _size, _size, px);
    }

    /// <summary>
    /// Clamping comes before the cast, since 256 would otherwise wrap to 0.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
