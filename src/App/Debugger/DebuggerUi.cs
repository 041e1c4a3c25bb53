using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.App.Debugger;

/// <summary>Small builders for the debugger's elements, placed from the top left of the reference canvas.</summary>
internal static class DebuggerUi
{
    public const int SortOrder = 40000;

    public static readonly Color4 Plain = new(0.90f, 0.92f, 0.95f);
    public static readonly Color4 Dim = new(0.62f, 0.66f, 0.72f);
    public static readonly Color4 Heading = Color4.FromHex(0xFFD166);
    public static readonly Color4 Good = Color4.FromHex(0x7BE495);
    public static readonly Color4 Bad = Color4.FromHex(0xFF7B7B);
    public static readonly Color4 Busy = Color4.FromHex(0x8EC5FF);

    public static UIImage Panel(Runtime rt, SceneObject parent, float y, float height)
    {
        var o = rt.CreateObject("DebuggerBackdrop", parent);
        return o.Attach(new UIImage
        {
            Anchor = Vector2.Zero, Pivot = Vector2.Zero, Position = new Vector2(0, y), Size = new Vector2(UIElement.ReferenceWidth, height),
            Color = new Color4(0.05f, 0.06f, 0.09f, 0.88f), CornerRadius = 0, SortOrder = SortOrder, BlocksPointer = false,
        });
    }

    public static UIText Text(Runtime rt, SceneObject parent, float x, float y, float width, float size, Color4 colour, string text = "")
    {
        var o = rt.CreateObject("DebuggerText", parent);
        return o.Attach(new UIText
        {
            Anchor = Vector2.Zero, Pivot = Vector2.Zero, Position = new Vector2(x, y), Size = new Vector2(width, size + 3),
            FontSize = size, Color = colour, Align = TextAlign.Left, Text = text, SortOrder = SortOrder + 2,
        });
    }

    public static UIButton Button(Runtime rt, SceneObject parent, float x, float y, float width, float height, string caption, Action clicked)
    {
        var o = rt.CreateObject("DebuggerButton " + caption, parent);
        var at = new Vector2(x, y);
        var size = new Vector2(width, height);
        o.Attach(new UIImage { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Position = at, Size = size, Color = Color4.FromHex(0x3D6FD6), CornerRadius = 0.3f, SortOrder = SortOrder + 1 });
        var button = o.Attach(new UIButton { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Position = at, Size = size, SortOrder = SortOrder + 1 });
        button.Clicked += clicked;
        var label = rt.CreateObject("DebuggerButtonCaption", o);
        label.Attach(new UIText
        {
            Anchor = Vector2.Zero, Pivot = Vector2.Zero, Position = at, Size = size, FontSize = height - 6, Text = caption,
            Color = Color4.White, Align = TextAlign.Center, SortOrder = SortOrder + 3,
        });
        return button;
    }

    /// <summary>Cuts a text to about what fits in <paramref name="width"/> at <paramref name="size"/> (ellipsis in the middle for ids).</summary>
    public static string Fit(string text, float width, float size, bool middle = false)
    {
        int max = Math.Max(4, (int)(width / (size * 0.53f)));
        if (text.Length <= max) return text;
        if (!middle) return text[..(max - 1)] + "…";
        int head = (max - 1) / 3;
        return text[..head] + "…" + text[^(max - 1 - head)..];
    }
}
