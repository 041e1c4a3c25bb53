/*
 * Draws the interface with raylib, one call of Draw per frame, from the elements that UISystem
 * lists as visible. Draw gives the UISystem the window size and a measuring function, refreshes
 * it, passes new texts to the font library and then draws each element in list order, so later
 * ones land on top. Text layouts are kept between frames because wrapping measures many strings.
 * The renderer owns its fonts and textures until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.Services;

namespace Spindle.Platform.UI;

/// <summary>Draws the UI system's visible elements over the scene: rounded images, buttons with their states, wrapped text.</summary>
public sealed class UIRenderer : IDisposable
{
    private const int CornerSegments = 12;
    /// <summary>
    /// Unit directions for the outline copies; 0.7071 is about 1/√2, so the diagonal copies lie as
    /// far out as the straight ones.
    /// </summary>
    private static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];
    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures = new(mipmaps: false);
    /// <summary>
    /// The UISystem whose MeasureText points at this renderer, remembered so that Dispose can
    /// unhook it.
    /// </summary>
    private UISystem? _measured;
    /// <summary>
    /// Keyed by identity and holding on to its elements, which is why Draw sweeps out old entries.
    /// </summary>
    private readonly Dictionary<UIText, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    /// <summary>A text laid out for its box: kept while the text, the box, the size and the font stay the same.</summary>
    private sealed class TextLayout
    {
        public string Text = "";
        /// <summary>
        /// Width, Height and FontSize are the inputs the layout was made for; Size and LineHeight
        /// are results, and Size can be as low as half of FontSize.
        /// </summary>
        public float Width, Height, FontSize, Size, LineHeight;
        public int FontReloads = -1;
        public int LastFrame;
        public readonly List<(string Line, float Width)> Lines = new();
    }

    public UIRenderer(PlatformLog log) => _fonts = new FontLibrary(log);

    public FontLibrary Fonts => _fonts;

    public void Draw(Runtime runtime, UISystem ui)
    {
        // Must precede Scale and RectOf below, which depend on it; the pointer hit tests use the
        // same size.
        ui.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (_measured != ui)
        {
            _measured = ui;
            ui.MeasureText = (text, size) =>
            {
                _fonts.Require(text);
                return _fonts.Measure(text, size);
            };
        }
        ui.Refresh(runtime);
        float scale = UILayout.Scale(ui.ScreenSize);
        _frame++;
        // A pass of its own, so that the new texts have all gone through Require before any text
        // is laid out.
        foreach (var e in ui.Visible)
            if (e is UIText t && (!_layouts.TryGetValue(t, out var known) || !ReferenceEquals(known.Text, t.Text))) _fonts.Require(t.Text);
        foreach (var e in ui.Visible)
        {
            switch (e)
            {
                case UIImage img:
                    DrawImage(img, ui.RectOf(img), img.Object.Find<UIButton>(), ui, scale);
                    break;
                // A button with an image on the same object is drawn by the image case, so the
                // plate is only for buttons without one.
                case UIButton b when b.Object.Find<UIImage>() is null:
                    DrawButtonPlate(b, ui.RectOf(b), ui, scale);
                    break;
                case UIText t:
                    DrawText(t, ui.RectOf(t), scale);
                    break;
            }
        }
        // forget the layouts of texts that were not drawn for a while (destroyed or long hidden)
        if (_frame % 600 == 0)
        {
            // Runs every 600 draws: a layout last used at draw 500 survives the sweep at 600 (age
            // 100) and goes at 1200 (age 700). Keys are gathered first so that the dictionary is
            // not changed while it is read.
            _stale.Clear();
            foreach (var (text, layout) in _layouts)
                if (_frame - layout.LastFrame > 600) _stale.Add(text);
            foreach (var text in _stale) _layouts.Remove(text);
        }
    }

    private readonly List<UIText> _stale = new();

    private void DrawImage(UIImage img, UIRect r, UIButton? button, UISystem ui, float scale)
    {
        var colour = button is null ? img.Color : ButtonTint(img.Color, button, ui);
        // 0.004 is about 1/255, the smallest step of an 8-bit alpha, so nothing visible is
        // skipped.
        if (colour.A <= 0.004f) return;
        // The image shrinks only while the pointer is still over the pressed button, whereas the
        // darker tint from ButtonTint stays until the press ends.
        if (button is not null && ReferenceEquals(ui.PressedButton, button) && ReferenceEquals(ui.HoveredButton, button))
            r = Shrink(r, 0.03f);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (button is not null && button.Interactable)
        {
            // Uses the rectangle after shrinking, so the shadow follows the pressed image.
            var shadow = new Rectangle(r.X, r.Y + 4f * scale, r.Width, r.Height);
            Raylib.DrawRectangleRounded(shadow, img.CornerRadius, CornerSegments, new Color4(0, 0, 0, 0.18f * colour.A).ToColor());
        }
        if (img.Texture is { } tex)
        {
            // The whole texture is stretched over the rectangle and multiplied by the colour;
            // CornerRadius then shapes only the shadow.
            var t = _textures.Get(tex);
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), rect, Vector2.Zero, 0f, colour.ToColor());
        }
        else if (img.CornerRadius > 0)
            Raylib.DrawRectangleRounded(rect, Math.Clamp(img.CornerRadius, 0f, 1f), CornerSegments, colour.ToColor());
        else
            Raylib.DrawRectangleRec(rect, colour.ToColor());
    }

    private static void DrawButtonPlate(UIButton b, UIRect r, UISystem ui, float scale)
    {
        var colour = ButtonTint(Color4.FromHex(0x4A90E2), b, ui);
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + 4 * scale, r.Width, r.Height), 0.35f, CornerSegments,
            new Color4(0, 0, 0, 0.18f).ToColor());
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), 0.35f, CornerSegments, colour.ToColor());
    }

    /// <summary>Disabled: greyed and dim. Pressed: darker. Hovered: a little lighter.</summary>
    public static Color4 ButtonTint(Color4 c, UIButton b, UISystem ui)
    {
        // The order of the tests is the priority: disabled beats pressed, and pressed beats
        // hovered. Disabled white has l = 1 and becomes grey 0.8 at 0.55 of its alpha; black
        // becomes 0.1.
        if (!b.Interactable)
        {
            float l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
            return new Color4(l * 0.7f + 0.1f, l * 0.7f + 0.1f, l * 0.7f + 0.1f, c.A * 0.55f);
        }
        if (ReferenceEquals(ui.PressedButton, b)) return new Color4(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f, c.A);
        if (ReferenceEquals(ui.HoveredButton, b))
            return new Color4(MathF.Min(1, c.R * 1.08f + 0.03f), MathF.Min(1, c.G * 1.08f + 0.03f), MathF.Min(1, c.B * 1.08f + 0.03f), c.A);
        return c;
    }

    /// <summary>
    /// Takes half of the fraction from each side, so the centre stays put: 200 wide at 0.03 becomes
    /// 194, moved 3 to the right.
    /// </summary>
    private static UIRect Shrink(UIRect r, float f) =>
        new(r.X + r.Width * f / 2, r.Y + r.Height * f / 2, r.Width * (1 - f), r.Height * (1 - f));

    private void DrawText(UIText t, UIRect r, float scale)
    {
        if (string.IsNullOrEmpty(t.Text) || t.Color.A <= 0.004f) return;
        var font = _fonts.Font;
        var layout = Layout(t, r, MathF.Max(1f, t.FontSize * scale));
        var lines = layout.Lines;
        float size = layout.Size, lineHeight = layout.LineHeight;
        var colour = t.Color;
        // A label directly under a disabled button fades by the same 0.55 as the button's own
        // tint.
        if (t.Object.Node.Parent?.Object.Find<UIButton>() is { Interactable: false }) colour = colour with { A = colour.A * 0.55f };
        // The last line adds only its font size, without the gap below it: two lines at size 20
        // have a line height of 23.6 and a total of 43.6.
        float total = lines.Count * lineHeight - (lineHeight - size);
        float y = r.Y + (r.Height - total) / 2f;
        float lum = 0.3f * colour.R + 0.59f * colour.G + 0.11f * colour.B;
        var shadow = new Color4(0, 0, 0, 0.28f * colour.A).ToColor();
        var tint = colour.ToColor();
        var outline = t.Outline with { A = t.Outline.A * colour.A };
        var outlineColour = outline.ToColor();
        float outlineWidth = MathF.Max(1f, t.OutlineWidth * scale);
        float spacing = _fonts.Spacing(size);
        foreach (var (line, w) in lines)
        {
            float x = t.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.Right - w,
                _ => r.X + (r.Width - w) / 2f,
            };
            // Only the drawn position is rounded to whole pixels; y keeps its fraction, so
            // rounding errors do not add up over the lines.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            // A visible outline replaces the shadow, which otherwise goes only under light text.
            // Either has to be drawn before the text itself.
            if (outline.A > 0.004f)
            {
                for (int k = 0; k < OutlineDirections.Length; k++)
                    Raylib.DrawTextEx(font, line, pos + OutlineDirections[k] * outlineWidth, size, spacing, outlineColour);
            }
            else if (lum > 0.7f) Raylib.DrawTextEx(font, line, pos + new Vector2(0, MathF.Max(1f, 2f * scale)), size, spacing, shadow);
            Raylib.DrawTextEx(font, line, pos, size, spacing, tint);
            y += lineHeight;
        }
    }

    /// <summary>The text wrapped into its box, shrunk to fit rather than clipped when it is taller than the box.</summary>
    private TextLayout Layout(UIText t, UIRect r, float fontSize)
    {
        if (!_layouts.TryGetValue(t, out var layout)) _layouts[t] = layout = new TextLayout();
        // Set on reuse as well, or the sweep in Draw would drop layouts that are still shown.
        layout.LastFrame = _frame;
        // Text is compared by reference, which is cheap; an equal string in a new object only
        // costs another wrap with the same result.
        if (ReferenceEquals(layout.Text, t.Text) && layout.Width == r.Width && layout.Height == r.Height
            && layout.FontSize == fontSize && layout.FontReloads == _fonts.Reloads) return layout;
        float size = fontSize;
        float minSize = size * 0.5f;
        List<string> wrapped;
        float lineHeight;
        while (true)
        {
            float s = size;
            wrapped = TextWrapper.Wrap(t.Text, r.Width, line => _fonts.Measure(line, s));
            lineHeight = size * 1.18f;
            // The same height formula as in DrawText, so change both together. At half the
            // requested size the text is accepted even if it is still too tall, which ends the
            // loop: from 20 it tries 18.4, then about 16.9, and so on down to 10.
            if (wrapped.Count * lineHeight - (lineHeight - size) <= r.Height + 0.5f || size <= minSize) break;
            size = MathF.Max(minSize, size * 0.92f);
        }
        layout.Lines.Clear();
        // Widths are stored at the final size, so DrawText can align lines without measuring them
        // in each frame.
        foreach (var line in wrapped) layout.Lines.Add((line, _fonts.Measure(line, size)));
        (layout.Text, layout.Width, layout.Height, layout.FontSize) = (t.Text, r.Width, r.Height, fontSize);
        layout.FontReloads = _fonts.Reloads;
        layout.Size = size;
        layout.LineHeight = lineHeight;
        return layout;
    }

    public void Dispose()
    {
        // Unhooked before the fonts are disposed, so the UISystem cannot measure with them
        // afterwards.
        if (_measured is not null) _measured.MeasureText = null;
        _fonts.Dispose();
        _textures.Dispose();
    }
}
