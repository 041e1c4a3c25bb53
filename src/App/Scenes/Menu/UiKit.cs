/*
 * Builds the named UI objects that the menu, ring mode and sandbox scenes are laid out from, and
 * returns the attached component so the caller can go on adjusting it. Positions are offsets from
 * an anchor on the canvas, not from the parent object, with y growing downwards. The default sort
 * orders stack panels (0), texts (1), buttons (2) and button captions (3).
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.App.Scenes.Menu;

/// <summary>Small builders for the texts, panels and buttons of the app's own scenes (top-anchored layout).</summary>
public static class UiKit
{
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Color4 Ink = Color4.FromHex(0x1D3557);
    public static readonly Color4 Accent = Color4.FromHex(0xE63946);
    public static readonly Color4 Calm = Color4.FromHex(0x457B9D);

    /// <summary>
    /// The box is 1.35 times the font size high, enough for one line: size 40 gives 54. Text that
    /// wraps needs a taller Size set on the returned component, as the ring mode's rules do.
    /// </summary>
    public static UIText Text(Runtime rt, SceneObject? parent, string name, string text, Vector2 position, float size,
        Color4 color, float width = 480, int sort = 1, Vector2? anchor = null)
    {
        var o = rt.CreateObject(name, parent);
        return o.Attach(new UIText
        {
            Text = text, Anchor = anchor ?? Top, Position = position, FontSize = size, Color = color,
            Size = new Vector2(width, size * 1.35f), SortOrder = sort,
        });
    }

    public static UIImage Panel(Runtime rt, SceneObject? parent, string name, Vector2 position, Vector2 size, Color4 color,
        int sort = 0, float corner = 0.12f, Vector2? anchor = null)
    {
        var o = rt.CreateObject(name, parent);
        return o.Attach(new UIImage { Anchor = anchor ?? Top, Position = position, Size = size, Color = color, SortOrder = sort, CornerRadius = corner });
    }

    /// <summary>A button: an image (tinted by state) and a caption child; <paramref name="caption"/> may be null.</summary>
    public static UIButton Button(Runtime rt, SceneObject? parent, string name, string? caption, Vector2 position, Vector2 size,
        Color4 color, Color4 textColor, float fontSize = 32, int sort = 2, float corner = 0.4f, Vector2? anchor = null)
    {
        var o = rt.CreateObject(name, parent);
        var a = anchor ?? Top;
        o.Attach(new UIImage { Anchor = a, Position = position, Size = size, Color = color, SortOrder = sort, CornerRadius = corner });
        var button = o.Attach(new UIButton { Anchor = a, Position = position, Size = size, SortOrder = sort });
        if (caption is not null)
        {
            // The label is created before the caller can add children, so it is child 0, which
            // Caption reads. It repeats the button's anchor and position because layout ignores
            // the parent's place.
            var label = rt.CreateObject(name + " Caption", o);
            label.Attach(new UIText
            {
                Text = caption, Anchor = a, Position = position, Size = size - new Vector2(12, 4), FontSize = fontSize,
                Color = textColor, SortOrder = sort + 1,
            });
        }
        return button;
    }

    /// <summary>The caption of a button built by <see cref="Button"/>.</summary>
    public static UIText? Caption(UIButton button) => button.Object.Node.Children.Count > 0
        ? button.Object.Node.GetChild(0).Object.Find<UIText>() : null;
}
