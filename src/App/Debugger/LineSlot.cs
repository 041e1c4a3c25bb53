/*
 * Keeps a fixed set of UI elements for one row and reuses them for whatever line is shown there.
 * The constructor creates the background, tap area, texts and buttons once; Bind then places,
 * fills, shows or hides them for a line at a given top, and Hide takes the row off screen and
 * drops its actions. A click reads the action stored by the latest Bind, so rebinding changes what
 * a tap does without subscribing again.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.App.Debugger;

/// <summary>
/// One pooled row of the debugger's content area: a background, a tap area over the whole line, texts and buttons.
/// A page's line is bound to it on each refresh; elements it does not use are hidden.
/// </summary>
internal sealed class LineSlot
{
    /// <summary>
    /// Bind reads at most this many cells of a line; a ninth would not be drawn.
    /// </summary>
    private const int CellCount = 8;
    private const int ButtonCount = 4;

    private readonly UIImage _shade;
    private readonly UIImage _tapPlate;
    private readonly UIButton _tap;
    private readonly UIText[] _cells = new UIText[CellCount];
    private readonly DebuggerUi.ButtonParts[] _buttons = new DebuggerUi.ButtonParts[ButtonCount];
    private Action? _tapAction;

    public LineSlot(Runtime rt, SceneObject parent, Func<bool> tapAllowed)
    {
        Object = rt.CreateObject("DebuggerLine", parent);
        _shade = DebuggerUi.Image(rt, Object, "DebuggerLineShade", Vector2.Zero, Vector2.One, DebuggerUi.Stripe, 1, blocks: false);
        var tapObject = rt.CreateObject("DebuggerLineTap", Object);
        _tapPlate = tapObject.Attach(new UIImage { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Color = Color4.Clear, SortOrder = DebuggerUi.SortOrder + 2 });
        _tap = tapObject.Attach(new UIButton { Anchor = Vector2.Zero, Pivot = Vector2.Zero, SortOrder = DebuggerUi.SortOrder + 2 });
        // Permission and action are both looked up at the moment of the click, so a line without a
        // tap action does nothing even if a click gets through.
        _tap.Clicked += () => { if (tapAllowed()) _tapAction?.Invoke(); };
        for (int i = 0; i < CellCount; i++) _cells[i] = DebuggerUi.Text(rt, Object, DebuggerUi.TextSize, DebuggerUi.Plain);
        for (int i = 0; i < ButtonCount; i++) _buttons[i] = DebuggerUi.Button(rt, Object, "line" + i);
    }

    public SceneObject Object { get; }

    /// <summary>True when the button is one of this row's (it is held down: the row keeps what it shows).</summary>
    public bool Holds(UIButton? button) =>
        button is not null && (ReferenceEquals(button, _tap) || _buttons.Any(b => ReferenceEquals(b.Button, button)));

    public void Bind(DebuggerLine line, float top, bool striped)
    {
        Object.SetShown(true);
        // The line's own shade wins over the stripe. Clear is set explicitly because the row may
        // still carry the previous line's colour.
        var shade = line.Shade ?? (striped ? DebuggerUi.Stripe : Color4.Clear);
        _shade.Color = shade;
        _shade.Position = new Vector2(0, top);
        _shade.Size = new Vector2(UIElement.ReferenceWidth, line.Height);
        _tapPlate.Position = _tap.Position = new Vector2(0, top);
        _tapPlate.Size = _tap.Size = new Vector2(UIElement.ReferenceWidth, line.Height);
        _tap.Interactable = line.Tap is not null;
        _tapAction = line.Tap;

        for (int i = 0; i < CellCount; i++)
        {
            var text = _cells[i];
            if (i >= line.Cells.Count)
            {
                text.Object.SetShown(false);
                continue;
            }
            var cell = line.Cells[i];
            text.Object.SetShown(true);
            text.Text = cell.Text;
            text.Color = cell.Colour;
            text.FontSize = cell.Size;
            text.Align = cell.Right ? TextAlign.Right : TextAlign.Left;
            text.Size = new Vector2(cell.Width, cell.Size + 4);
            text.Position = new Vector2(cell.X, top + (line.Height - text.Size.Y) / 2);
        }
        for (int i = 0; i < ButtonCount; i++)
        {
            var parts = _buttons[i];
            if (i >= line.Buttons.Count)
            {
                parts.Object.SetShown(false);
                // Without this the button would keep the action of the line bound before.
                parts.Pressed = null;
                continue;
            }
            var b = line.Buttons[i];
            parts.Object.SetShown(true);
            parts.Plate.Color = b.Colour;
            parts.Caption.Text = DebuggerUi.Fit(b.Caption, b.Width - 6, DebuggerUi.ButtonTextSize);
            parts.Place(new Vector2(b.X, top + 3), new Vector2(b.Width, line.Height - 6));
            parts.Pressed = b.Press;
        }
    }

    public void Hide()
    {
        Object.SetShown(false);
        _tapAction = null;
        foreach (var b in _buttons) b.Pressed = null;
    }
}
