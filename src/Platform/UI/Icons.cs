/*
 * Paints the interface's icons in code and hands each out as a shared TextureImage. A public
 * property reads a Lazy field, which on first use builds a TextureImage around a delegate; that
 * delegate runs the matching Paint method and takes only the Pixels of the image it returns. Paint
 * methods work in fractions of the image, from 0, 0 at the top left to 1, 1 at the bottom right,
 * and a new IconPainter is made for each run, so they share no drawing state. Within one icon the
 * order of calls matters wherever colours overlap, because later shapes cover earlier ones.
 */
using System.Numerics;
using Spindle.Platform.Rendering;

namespace Spindle.Platform.UI;

/// <summary>The interface's icons, painted once when first drawn. White parts take the image's tint.</summary>
public static class Icons
{
    /// <summary>
    /// Side of the square icons in pixels. The same value goes to the TextureImage and to the
    /// IconPainter, so the pixel data fits the declared width and height. Shapes are given as
    /// fractions, so a width of 0.04 comes to 3.84 pixels at 96.
    /// </summary>
    public const int Size = 96;

    /// <summary>
    /// Lazy runs its factory on the first read of Value and returns the same instance afterwards,
    /// so users of an icon share one texture object. Its default mode also keeps two threads from
    /// building it twice.
    /// </summary>
    private static readonly Lazy<TextureImage> GemIcon = new(() => new TextureImage("IconGem", Size, Size, () => PaintGem().Pixels));
    private static readonly Lazy<TextureImage> LockIcon = new(() => new TextureImage("IconLock", Size, Size, () => PaintLock().Pixels));
    private static readonly Lazy<TextureImage> CheckIcon = new(() => new TextureImage("IconCheck", Size, Size, () => PaintCheck().Pixels));
    /// <summary>
    /// Both sound icons come from PaintSpeaker; the flag picks waves or cross, so a change to the
    /// speaker body shows in both.
    /// </summary>
    private static readonly Lazy<TextureImage> SoundOnIcon = new(() => new TextureImage("IconSoundOn", Size, Size, () => PaintSpeaker(true).Pixels));
    private static readonly Lazy<TextureImage> SoundOffIcon = new(() => new TextureImage("IconSoundOff", Size, Size, () => PaintSpeaker(false).Pixels));
    private static readonly Lazy<TextureImage> StarIcon = new(() => new TextureImage("IconStar", Size, Size, () => PaintStar().Pixels));
    private static readonly Lazy<TextureImage> PauseIcon = new(() => new TextureImage("IconPause", Size, Size, () => PaintPause().Pixels));
    private static readonly Lazy<TextureImage> ShieldIcon = new(() => new TextureImage("IconShield", Size, Size, () => PaintShield().Pixels));
    private static readonly Lazy<TextureImage> MailIcon = new(() => new TextureImage("IconMail", Size, Size, () => PaintMail().Pixels));
    private static readonly Lazy<TextureImage> ShareIcon = new(() => new TextureImage("IconShare", Size, Size, () => PaintShare().Pixels));
    private static readonly Lazy<TextureImage> CloseIcon = new(() => new TextureImage("IconClose", Size, Size, () => PaintClose().Pixels));
    private static readonly Lazy<TextureImage> PlayIcon = new(() => new TextureImage("IconPlay", Size, Size, () => PaintPlay().Pixels));
    private static readonly Lazy<TextureImage> RetryIcon = new(() => new TextureImage("IconRetry", Size, Size, () => PaintRetry().Pixels));

    /// <summary>A cut diamond in cyan facets.</summary>
    public static TextureImage Gem => GemIcon.Value;
    /// <summary>A padlock (light body, dark keyhole).</summary>
    public static TextureImage Lock => LockIcon.Value;
    /// <summary>A white tick on a green disc.</summary>
    public static TextureImage Check => CheckIcon.Value;
    /// <summary>A white speaker with sound waves.</summary>
    public static TextureImage SoundOn => SoundOnIcon.Value;
    /// <summary>A white speaker with a cross.</summary>
    public static TextureImage SoundOff => SoundOffIcon.Value;
    /// <summary>A white five-pointed star.</summary>
    public static TextureImage Star => StarIcon.Value;

    /// <summary>Two white upright bars.</summary>
    public static TextureImage Pause => PauseIcon.Value;

    /// <summary>A white shield with a tick cut out (privacy).</summary>
    public static TextureImage Shield => ShieldIcon.Value;
    /// <summary>A white envelope (mail).</summary>
    public static TextureImage Mail => MailIcon.Value;
    /// <summary>Three white dots joined by two lines (share).</summary>
    public static TextureImage Share => ShareIcon.Value;
    /// <summary>A white cross (close).</summary>
    public static TextureImage Close => CloseIcon.Value;
    /// <summary>A white play triangle in a rounded frame (a video to watch).</summary>
    public static TextureImage Play => PlayIcon.Value;
    /// <summary>A white circular arrow (try again).</summary>
    public static TextureImage Retry => RetryIcon.Value;

    /// <summary>Every icon.</summary>
    public static IReadOnlyList<TextureImage> All => [Gem, Lock, Check, SoundOn, SoundOff, Star, Pause, Shield, Mail, Share, Close, Play, Retry];

    /// <summary>
    /// Shorthand for a point in image fractions, with y growing downwards: the gem's tip at y 0.94
    /// is near the bottom edge.
    /// </summary>
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Paints the whole silhouette in the dark edge colour first, then lays slightly smaller facets
    /// over it. What the facets leave bare becomes the outline. The crown ends at y 0.38 and the
    /// pavilion starts at 0.40, so a dark line of about 2 pixels (0.02 × 96) parts them.
    /// </summary>
    private static TextureImage PaintGem()
    {
        var p = new IconPainter(Size);
        var edge = Color4.FromHex(0x0E6F80);
        p.Polygon([V(0.25f, 0.14f), V(0.75f, 0.14f), V(0.97f, 0.38f), V(0.5f, 0.94f), V(0.03f, 0.38f)], edge);
        var light = Color4.FromHex(0xB9FAFF);
        var mid = Color4.FromHex(0x5FE3F2);
        var dark = Color4.FromHex(0x1AAFC4);
        var deep = Color4.FromHex(0x128CA3);
        // crown: a table between two side facets
        p.Polygon([V(0.28f, 0.19f), V(0.72f, 0.19f), V(0.62f, 0.38f), V(0.38f, 0.38f)], light);
        p.Polygon([V(0.28f, 0.19f), V(0.38f, 0.38f), V(0.09f, 0.38f)], mid);
        p.Polygon([V(0.72f, 0.19f), V(0.91f, 0.38f), V(0.62f, 0.38f)], mid);
        // pavilion: four facets down to the tip
        p.Polygon([V(0.09f, 0.40f), V(0.38f, 0.40f), V(0.5f, 0.87f)], dark);
        p.Polygon([V(0.38f, 0.40f), V(0.62f, 0.40f), V(0.5f, 0.87f)], mid);
        p.Polygon([V(0.62f, 0.40f), V(0.91f, 0.40f), V(0.5f, 0.87f)], deep);
        // The glint lies on the light table facet and has to come after it, or the facet would
        // cover it.
        p.Line(V(0.34f, 0.25f), V(0.44f, 0.25f), 0.025f, Color4.White.WithAlpha(0.9f));
        return p.ToImage("IconGem");
    }

    /// <summary>
    /// Works from back to front: shackle outline, shackle, body outline, body, keyhole. Each
    /// outline is its shape grown by 0.03 on the sides that show, so moving a part means moving its
    /// outline by the same amount.
    /// </summary>
    private static TextureImage PaintLock()
    {
        var p = new IconPainter(Size);
        var shackle = Color4.FromHex(0xC9CED8);
        var body = Color4.FromHex(0xF4F6FB);
        var outline = Color4.FromHex(0x1D2433);
        // From 180 to 360 degrees is the upper half of the ring, as y grows downwards. The
        // straight legs continue it: the outer radius 0.29 and inner radius 0.15 around x 0.5 give
        // the left leg's edges, 0.21 and 0.35.
        p.Arc(V(0.5f, 0.42f), 0.15f, 0.29f, 180f, 360f, outline);
        p.RoundedRect(V(0.21f, 0.40f), V(0.35f, 0.56f), 0.0f, outline);
        p.RoundedRect(V(0.65f, 0.40f), V(0.79f, 0.56f), 0.0f, outline);
        p.Arc(V(0.5f, 0.42f), 0.18f, 0.26f, 180f, 360f, shackle);
        p.RoundedRect(V(0.24f, 0.42f), V(0.32f, 0.56f), 0.0f, shackle);
        p.RoundedRect(V(0.68f, 0.42f), V(0.76f, 0.56f), 0.0f, shackle);
        // The body is painted after the shackle to hide the leg ends, which run down to y 0.56
        // while the body's outline starts at 0.47.
        p.RoundedRect(V(0.12f, 0.47f), V(0.88f, 0.95f), 0.11f, outline);
        p.RoundedRect(V(0.15f, 0.50f), V(0.85f, 0.92f), 0.09f, body);
        p.Circle(V(0.5f, 0.66f), 0.075f, outline);
        // The keyhole's slot starts at y 0.68, above the bottom of the circle at 0.735, so the two
        // join without a gap.
        p.Polygon([V(0.46f, 0.68f), V(0.54f, 0.68f), V(0.57f, 0.83f), V(0.43f, 0.83f)], outline);
        return p.ToImage("IconLock");
    }

    private static TextureImage PaintCheck()
    {
        var p = new IconPainter(Size);
        // The darker disc shows only as a rim around the lighter one: 0.47 − 0.42 = 0.05, or 4.8
        // pixels.
        p.Circle(V(0.5f, 0.5f), 0.47f, Color4.FromHex(0x1E9E57));
        p.Circle(V(0.5f, 0.5f), 0.42f, Color4.FromHex(0x2ECC71));
        // Both strokes of the tick meet at 0.44, 0.68; move that point in both calls or the tick
        // breaks apart.
        p.Line(V(0.28f, 0.52f), V(0.44f, 0.68f), 0.075f, Color4.White);
        p.Line(V(0.44f, 0.68f), V(0.74f, 0.35f), 0.075f, Color4.White);
        return p.ToImage("IconCheck");
    }

    private static TextureImage PaintSpeaker(bool on)
    {
        var p = new IconPainter(Size);
        var w = Color4.White;
        p.RoundedRect(V(0.10f, 0.37f), V(0.30f, 0.63f), 0.03f, w);
        // The cone starts at x 0.27, where the box's 0.03 corner rounding begins, and has the same
        // height there, so it fills the rounded right corners and the two read as one body.
        p.Polygon([V(0.27f, 0.37f), V(0.52f, 0.16f), V(0.52f, 0.84f), V(0.27f, 0.63f)], w);
        if (on)
        {
            // Two bands 0.07 thick with a gap of 0.07 between them, each spanning 100 degrees
            // around the rightward direction. The outer one reaches x 0.84.
            p.Arc(V(0.50f, 0.5f), 0.13f, 0.20f, -50f, 50f, w);
            p.Arc(V(0.50f, 0.5f), 0.27f, 0.34f, -50f, 50f, w);
        }
        else
        {
            p.Line(V(0.63f, 0.37f), V(0.88f, 0.63f), 0.05f, w);
            p.Line(V(0.88f, 0.37f), V(0.63f, 0.63f), 0.05f, w);
        }
        return p.ToImage(on ? "IconSoundOn" : "IconSoundOff");
    }

    /// <summary>
    /// Walks ten corners around the centre in steps of 36 degrees, with even corners on the outer
    /// radius and odd ones on the inner. Corner 0 is at −90 degrees, straight up, at 0.5, 0.06;
    /// corner 5 is the notch at the bottom, at 0.5, 0.73.
    /// </summary>
    private static TextureImage PaintStar()
    {
        var p = new IconPainter(Size);
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 0.47f : 0.2f;
            float a = (-90f + 36f * i) * MathF.PI / 180f;
            // The centre sits at y 0.53 because a five-pointed star reaches further up than down:
            // it spans 0.06 to about 0.91, which leaves similar margins.
            pts[i] = V(0.5f + r * MathF.Cos(a), 0.53f + r * MathF.Sin(a));
        }
        p.Polygon(pts, Color4.White);
        return p.ToImage("IconStar");
    }

    private static TextureImage PaintPause()
    {
        var p = new IconPainter(Size);
        // The bars mirror each other about x 0.5, each 0.18 wide with 0.16 between them.
        p.RoundedRect(V(0.24f, 0.18f), V(0.42f, 0.82f), 0.05f, Color4.White);
        p.RoundedRect(V(0.58f, 0.18f), V(0.76f, 0.82f), 0.05f, Color4.White);
        return p.ToImage("IconPause");
    }

    private static TextureImage PaintShield()
    {
        var p = new IconPainter(Size);
        // Corners in order around the outline, mirrored about x 0.5. The tick removes points
        // within 0.055 of its two segments, so the gap is 0.11 wide, about 10.6 pixels.
        Vector2[] shield = [V(0.5f, 0.08f), V(0.86f, 0.2f), V(0.82f, 0.56f), V(0.5f, 0.93f), V(0.18f, 0.56f), V(0.14f, 0.2f)];
        // the tick is cut out of the shield, so it shows whatever lies under the icon
        p.Fill(q => IconPainter.InPolygon(shield, q) && IconPainter.DistanceToSegment(q, V(0.33f, 0.5f), V(0.46f, 0.63f)) > 0.055f
            && IconPainter.DistanceToSegment(q, V(0.46f, 0.63f), V(0.68f, 0.35f)) > 0.055f, Color4.White);
        return p.ToImage("IconShield");
    }

    private static TextureImage PaintMail()
    {
        // The fold runs from near both top corners down to 0.5, 0.56. Points within 0.04 of it
        // stay unpainted, which makes a cut 0.08 wide that separates the flap from the body.
        var p = new IconPainter(Size);
        // the flap's fold is cut out of the envelope
        p.Fill(q => q.X >= 0.1f && q.X <= 0.9f && q.Y >= 0.22f && q.Y <= 0.78f
            && IconPainter.DistanceToSegment(q, V(0.1f, 0.24f), V(0.5f, 0.56f)) > 0.04f
            && IconPainter.DistanceToSegment(q, V(0.5f, 0.56f), V(0.9f, 0.24f)) > 0.04f, Color4.White);
        return p.ToImage("IconMail");
    }

    private static TextureImage PaintShare()
    {
        var p = new IconPainter(Size);
        var w = Color4.White;
        // The lines end at the dots' centres, so the dots hide their ends.
        p.Line(V(0.28f, 0.5f), V(0.72f, 0.24f), 0.04f, w);
        p.Line(V(0.28f, 0.5f), V(0.72f, 0.76f), 0.04f, w);
        p.Circle(V(0.28f, 0.5f), 0.13f, w);
        p.Circle(V(0.72f, 0.24f), 0.13f, w);
        p.Circle(V(0.72f, 0.76f), 0.13f, w);
        return p.ToImage("IconShare");
    }

    private static TextureImage PaintClose()
    {
        var p = new IconPainter(Size);
        // The strokes are the two diagonals of one square from 0.24 to 0.76, so they cross at the
        // image's centre.
        p.Line(V(0.24f, 0.24f), V(0.76f, 0.76f), 0.07f, Color4.White);
        p.Line(V(0.76f, 0.24f), V(0.24f, 0.76f), 0.07f, Color4.White);
        return p.ToImage("IconClose");
    }

    private static TextureImage PaintPlay()
    {
        var p = new IconPainter(Size);
        // The corners average to 0.5, 0.5, so the triangle looks centred although its bounding box
        // lies a little to the right. In the fill below, only points within 0.06 of both a
        // vertical and a horizontal side face the corner test: 0.11, 0.21 is about 0.071 from the
        // corner centre 0.16, 0.26 and is left out, which rounds the screen.
        Vector2[] triangle = [V(0.42f, 0.36f), V(0.66f, 0.5f), V(0.42f, 0.64f)];
        // a screen with the triangle cut out of it
        p.Fill(q => q.X >= 0.1f && q.X <= 0.9f && q.Y >= 0.2f && q.Y <= 0.8f
            && (MathF.Min(q.X - 0.1f, 0.9f - q.X) > 0.06f || MathF.Min(q.Y - 0.2f, 0.8f - q.Y) > 0.06f
                || Vector2.Distance(q, V(q.X < 0.5f ? 0.16f : 0.84f, q.Y < 0.5f ? 0.26f : 0.74f)) < 0.06f)
            && !IconPainter.InPolygon(triangle, q), Color4.White);
        return p.ToImage("IconPlay");
    }

    private static TextureImage PaintRetry()
    {
        var p = new IconPainter(Size);
        // Sweeps 290 degrees and leaves a 70 degree opening near the top. The arrow head covers
        // the end at −60 degrees, so changing that angle means moving the head too.
        p.Arc(V(0.5f, 0.53f), 0.22f, 0.33f, -60f, 230f, Color4.White);
        // the arrow head at the open end, pointing on round the circle
        p.Polygon([V(0.63f, 0.08f), V(0.86f, 0.3f), V(0.56f, 0.36f)], Color4.White);
        return p.ToImage("IconRetry");
    }
}
