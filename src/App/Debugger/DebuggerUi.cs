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
    /// Width of a text at a font size in reference pixels, estimated from the shapes of the letters; it errs wide, so a
    /// text cut to fit by it fits the UI font (the tests check it against the font itself).
    /// </summary>
    public static float Estimate(string text, float size)
    {
        float em = 0;
        foreach (var c in text) em += Em(c);
        return em * size;
    }

    private static float Em(char c) => c switch
    {
        ' ' or '.' or ',' or ':' or ';' or '\'' or '|' or '!' or 'i' or 'j' or 'l' or 'I' => 0.30f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' or '/' => 0.40f,
        'm' or 'w' or 'M' or 'W' or '@' or '%' => 0.90f,
        >= 'A' and <= 'Z' => 0.68f,
        >= '0' and <= '9' => 0.58f,
        < (char)128 => 0.56f,
        >= (char)0x2E80 and < (char)0xD800 => 1.0f,
        >= (char)0xDC00 and <= (char)0xDFFF => 0f,
        _ => 0.62f,
    };

    /// <summary>Cuts a text to what fits in <paramref name="width"/> at <paramref name="size"/>, with "…" at the end (or the middle, for ids).</summary>
    public static string Fit(string text, float width, float size, bool middle = false)
    {
        if (Estimate(text, size) <= width) return text;
        float room = width / size - Em('…');
        if (!middle) return text[..Prefix(text, room)] + "…";
        int head = Prefix(text, room / 3);
        float used = 0;
        for (int i = 0; i < head; i++) used += Em(text[i]);
        int tail = 0;
        float left = room - used;
        while (tail < text.Length - head && left - Em(text[^(tail + 1)]) >= 0) left -= Em(text[^(++tail)]);
        if (tail > 0 && char.IsLowSurrogate(text[^tail])) tail--;
        return text[..head] + "…" + text[^tail..];
    }

    /// <summary>How many leading chars fit in <paramref name="room"/> ems, not splitting a surrogate pair.</summary>
    private static int Prefix(string text, float room)
    {
        int n = 0;
        float used = 0;
        while (n < text.Length && used + Em(text[n]) <= room) used += Em(text[n++]);
        if (n > 0 && n < text.Length && char.IsHighSurrogate(text[n - 1])) n--;
        return n;
    }

    /// <summary>Breaks a text into lines that fit <paramref name="width"/> (the ones after the first <paramref name="indent"/> narrower), at spaces where it can.</summary>
    public static List<string> Wrap(string text, float width, float size, float indent)
    {
        var lines = new List<string>();
        var rest = text;
        while (rest.Length > 0)
        {
            float room = (lines.Count == 0 ? width : width - indent) / size;
            int fit = Math.Max(1, Prefix(rest, room));
            if (fit >= rest.Length)
            {
                lines.Add(rest);
                break;
            }
            int cut = rest.LastIndexOf(' ', fit);
            if (cut < fit / 2) cut = fit;
            lines.Add(rest[..cut].TrimEnd());
            rest = rest[cut..].TrimStart();
        }
        return lines;
    }
}
