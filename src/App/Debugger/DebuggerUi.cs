using System.Numerics;
using System.Text;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.App.Debugger;

/// <summary>
/// Sizes, colours and element builders of the debugger, placed from the top left of the 540 × 960 reference canvas.
/// It draws below the test adverts (banners and full-screen ads stay on top and take their clicks).
/// </summary>
internal static class DebuggerUi
{
    public const int SortOrder = 20000;
    public const float Left = 8f;
    public const float Right = UIElement.ReferenceWidth - 8f;
    public const float TextSize = 14f;
    public const float HeadingSize = 16f;
    public const float ButtonTextSize = 15f;
    public const float TitleSize = 19f;

    public static readonly Color4 Backdrop = new(0.07f, 0.08f, 0.11f, 1f);
    public static readonly Color4 Bar = new(0.12f, 0.14f, 0.19f, 1f);
    public static readonly Color4 Stripe = new(0.10f, 0.115f, 0.155f, 1f);
    public static readonly Color4 Plain = new(0.92f, 0.94f, 0.97f);
    public static readonly Color4 Dim = new(0.66f, 0.70f, 0.77f);
    public static readonly Color4 Heading = Color4.FromHex(0xFFD166);
    public static readonly Color4 Good = Color4.FromHex(0x7BE495);
    public static readonly Color4 Bad = Color4.FromHex(0xFF8A8A);
    public static readonly Color4 Busy = Color4.FromHex(0x8EC5FF);
    public static readonly Color4 Live = Color4.FromHex(0xF4A259);
    public static readonly Color4 ButtonColour = Color4.FromHex(0x3D6FD6);
    public static readonly Color4 TabColour = Color4.FromHex(0x2A3550);
    public static readonly Color4 TabActive = Color4.FromHex(0x4C7BE0);
    public static readonly Color4 LiveButton = Color4.FromHex(0xC0621E);

    public static UIImage Image(Runtime rt, SceneObject parent, string name, Vector2 at, Vector2 size, Color4 colour, int layer, bool blocks = true)
    {
        var o = rt.CreateObject(name, parent);
        return o.Attach(new UIImage
        {
            Anchor = Vector2.Zero, Pivot = Vector2.Zero, Position = at, Size = size, Color = colour, CornerRadius = 0,
            SortOrder = SortOrder + layer, BlocksPointer = blocks,
        });
    }

    public static UIText Text(Runtime rt, SceneObject parent, float size, Color4 colour, TextAlign align = TextAlign.Left)
    {
        var o = rt.CreateObject("DebuggerText", parent);
        return o.Attach(new UIText
        {
            Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = new Vector2(10, size + 4), FontSize = size, Color = colour,
            Align = align, SortOrder = SortOrder + 4,
        });
    }

    /// <summary>A button: a plate, the clickable area and a centred caption, which <see cref="Place"/> moves together.</summary>
    public sealed class ButtonParts
    {
        public required SceneObject Object { get; init; }
        public required UIImage Plate { get; init; }
        public required UIButton Button { get; init; }
        public required UIText Caption { get; init; }
        public Action? Pressed { get; set; }

        public void Place(Vector2 at, Vector2 size)
        {
            Plate.Position = Button.Position = at;
            Plate.Size = Button.Size = size;
            Caption.Position = at + new Vector2(2, (size.Y - Caption.Size.Y) / 2);
            Caption.Size = new Vector2(size.X - 4, Caption.Size.Y);
        }
    }

    public static ButtonParts Button(Runtime rt, SceneObject parent, string name, float textSize = ButtonTextSize)
    {
        var o = rt.CreateObject("DebuggerButton " + name, parent);
        var plate = o.Attach(new UIImage { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Color = ButtonColour, CornerRadius = 0.3f, SortOrder = SortOrder + 2 });
        var button = o.Attach(new UIButton { Anchor = Vector2.Zero, Pivot = Vector2.Zero, SortOrder = SortOrder + 2 });
        var label = rt.CreateObject("DebuggerButtonCaption", o).Attach(new UIText
        {
            Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = new Vector2(10, textSize + 4), FontSize = textSize,
            Color = Color4.White, Align = TextAlign.Center, SortOrder = SortOrder + 5,
        });
        var parts = new ButtonParts { Object = o, Plate = plate, Button = button, Caption = label };
        button.Clicked += () => parts.Pressed?.Invoke();
        return parts;
    }

    /// <summary>
    /// Widths in ems of the printable ASCII characters in the UI font (WenQuanYi Micro Hei), with 8% to spare: the
    /// estimate used where no window measures the texts (headless runs, tests).
    /// </summary>
    private static readonly float[] AsciiEm =
    [
        0.237f, 0.237f, 0.354f, 0.591f, 0.507f, 0.759f, 0.642f, 0.203f, 0.270f, 0.270f, 0.507f, 0.507f,
        0.219f, 0.287f, 0.237f, 0.338f, 0.507f, 0.507f, 0.507f, 0.507f, 0.507f, 0.507f, 0.507f, 0.507f,
        0.507f, 0.507f, 0.237f, 0.237f, 0.507f, 0.507f, 0.507f, 0.388f, 0.793f, 0.557f, 0.557f, 0.540f,
        0.624f, 0.473f, 0.438f, 0.624f, 0.642f, 0.303f, 0.237f, 0.523f, 0.438f, 0.793f, 0.658f, 0.675f,
        0.523f, 0.675f, 0.540f, 0.473f, 0.473f, 0.642f, 0.523f, 0.810f, 0.489f, 0.473f, 0.489f, 0.270f,
        0.338f, 0.270f, 0.489f, 0.372f, 0.523f, 0.473f, 0.523f, 0.422f, 0.523f, 0.489f, 0.287f, 0.473f,
        0.540f, 0.237f, 0.237f, 0.456f, 0.237f, 0.810f, 0.540f, 0.523f, 0.523f, 0.523f, 0.354f, 0.405f,
        0.303f, 0.540f, 0.438f, 0.675f, 0.456f, 0.438f, 0.405f, 0.321f, 0.507f, 0.321f, 0.507f,
    ];

    [ThreadStatic] private static Func<string, float, float>? _threadMeasure;

    /// <summary>
    /// Measures the texts with the window's UI font while the returned scope lasts (the debugger's redraw); without it,
    /// and headless, widths are estimated from <see cref="AsciiEm"/>.
    /// </summary>
    public static IDisposable Measuring(Func<string, float, float>? measure) => new MeasureScope(measure);

    private sealed class MeasureScope : IDisposable
    {
        private readonly Func<string, float, float>? _previous = _threadMeasure;

        public MeasureScope(Func<string, float, float>? measure) => _threadMeasure = measure;

        public void Dispose() => _threadMeasure = _previous;
    }

    /// <summary>Width of a text at a font size in reference pixels: the font's own when a window measures, else the estimate.</summary>
    public static float Width(string text, float size) => _threadMeasure?.Invoke(text, size) ?? Estimate(text, size);

    /// <summary>The estimated width of a text at a font size in reference pixels.</summary>
    public static float Estimate(string text, float size)
    {
        float em = 0;
        foreach (var c in text) em += Em(c);
        return em * size;
    }

    private static float Em(char c) => c switch
    {
        >= ' ' and <= '~' => AsciiEm[c - ' '],
        '…' => 0.92f,
        '·' => 0.24f,
        >= (char)0x2E80 and < (char)0xD800 => 1.05f,
        >= (char)0xDC00 and <= (char)0xDFFF => 0f,
        _ => 0.65f,
    };

    /// <summary>Cuts a text to what fits in <paramref name="width"/> at <paramref name="size"/>, with "…" at the end (or the middle, for ids).</summary>
    public static string Fit(string text, float width, float size, bool middle = false)
    {
        if (Width(text, size) <= width) return text;
        if (!middle)
        {
            int n = Longest(k => Width(Head(text, k) + "…", size) <= width, text.Length);
            return Head(text, n) + "…";
        }
        int keep = Longest(k => Width(Middle(text, k), size) <= width, text.Length);
        return Middle(text, keep);
    }

    // a third of what is kept from the start, the rest from the end: ids differ at both
    private static string Middle(string text, int keep) => Head(text, keep / 3) + "…" + Tail(text, keep - keep / 3);

    private static string Head(string text, int n)
    {
        if (n > 0 && n < text.Length && char.IsHighSurrogate(text[n - 1])) n--;
        return text[..n];
    }

    private static string Tail(string text, int n)
    {
        if (n > 0 && n < text.Length && char.IsLowSurrogate(text[^n])) n--;
        return text[^n..];
    }

    /// <summary>The largest k in 0..max for which <paramref name="fits"/> holds (it holds for 0 and stops holding once it fails).</summary>
    private static int Longest(Func<int, bool> fits, int max)
    {
        int lo = 0, hi = max;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (fits(mid)) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private static readonly Dictionary<(string, float, float, float, bool), List<string>> WrapCache = new();

    /// <summary>Breaks a text into lines that fit <paramref name="width"/> (the ones after the first <paramref name="indent"/> narrower), at spaces where it can.</summary>
    public static List<string> Wrap(string text, float width, float size, float indent)
    {
        var key = (text, width, size, indent, _threadMeasure is not null);
        if (WrapCache.TryGetValue(key, out var cached)) return cached;
        var lines = new List<string>();
        var rest = text;
        while (rest.Length > 0)
        {
            float room = lines.Count == 0 ? width : width - indent;
            var part = rest;
            int fit = Math.Max(1, Longest(k => Width(Head(part, k), size) <= room, part.Length));
            if (fit >= rest.Length)
            {
                lines.Add(rest);
                break;
            }
            int cut = rest.LastIndexOf(' ', fit);
            if (cut < fit / 2) cut = Head(rest, fit).Length;
            if (cut <= 0) cut = Math.Min(rest.Length, char.IsHighSurrogate(rest[0]) ? 2 : 1);
            lines.Add(rest[..cut].TrimEnd());
            rest = rest[cut..].TrimStart();
        }
        if (WrapCache.Count > 5000) WrapCache.Clear();
        WrapCache[key] = lines;
        return lines;
    }
}
