using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.UI;

/// <summary>
/// The user interface's frame work, headless or in a window: collects the visible elements in drawing order
/// (SortOrder, then creation order) and turns the raw pointer into button clicks before the behaviours' frame.
/// A click is a release over an interactable button that the same press went down on; the topmost image or button
/// under the pointer takes it, so panels block what lies under them.
/// </summary>
public sealed class UISystem : IRuntimeSystem
{
    private readonly Dictionary<UIElement, long> _order = new(ReferenceEqualityComparer.Instance);
    private readonly List<UIElement> _visible = new();
    private readonly List<UIElement> _scratch = new();
    private long _next;

    /// <summary>Window size in pixels that the pointer is measured in; headless it stays the 540 × 960 reference.</summary>
    public Vector2 ScreenSize { get; set; } = new(UIElement.ReferenceWidth, UIElement.ReferenceHeight);

    /// <summary>The currently selected element: the object of the button pressed last (absent once destroyed).</summary>
    public SceneObject? SelectedObject
    {
        get => SceneObject.Exists(_selected) ? _selected : null;
        set => _selected = value;
    }
    private SceneObject? _selected;

    /// <summary>The button the pointer went down on and is still held (for the pressed look).</summary>
    public UIButton? PressedButton { get; private set; }
    /// <summary>The button under the pointer (for the hover look).</summary>
    public UIButton? HoveredButton { get; private set; }

    /// <summary>
    /// Width in reference pixels of a text at a font size in the font the texts are drawn with; null while nothing draws
    /// them (headless). The window's renderer sets it.
    /// </summary>
    public Func<string, float, float>? MeasureText { get; set; }

    /// <summary>Visible elements in drawing order, as of the last <see cref="Refresh"/>.</summary>
    public IReadOnlyList<UIElement> Visible => _visible;

    public UIRect RectOf(UIElement e) => UILayout.Place(e, ScreenSize);

    public void BeforeFrame(Runtime runtime, float dt)
    {
        Refresh(runtime);
        var input = runtime.RawInput;
        var pointer = input.PointerPosition;
        var hit = TopmostAt(pointer);
        var button = hit as UIButton ?? hit?.Object.Find<UIButton>();
        HoveredButton = button;
        bool pressed = input.PrimaryPressedThisFrame, released = input.PrimaryReleasedThisFrame;
        // Both in one frame: held now means the earlier press ended and a new one began; otherwise it was a quick click.
        if (pressed && released && input.PrimaryHeld)
        {
            Release(button);
            PressedButton = button;
        }
        else
        {
            if (pressed) PressedButton = button;
            if (released) Release(button);
            else if (!input.PrimaryHeld && !pressed) PressedButton = null;
        }
    }

    /// <summary>A release over the button the press went down on clicks it.</summary>
    private void Release(UIButton? button)
    {
        var pressed = PressedButton;
        PressedButton = null;
        if (button is not null && ReferenceEquals(button, pressed) && button.Interactable && button.Object.IsShown)
        {
            SelectedObject = button.Object;
            button.Press();
        }
    }

    public void AfterFrame(Runtime runtime, float dt) => Refresh(runtime);

    public void ObjectDestroyed(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is UIElement e)
            {
                _order.Remove(e);
                if (ReferenceEquals(PressedButton, e)) PressedButton = null;
                if (ReferenceEquals(HoveredButton, e)) HoveredButton = null;
            }
    }

    /// <summary>Re-collects the visible elements (called each frame; the renderer may call it after scene changes).</summary>
    public void Refresh(Runtime runtime)
    {
        runtime.FindComponents(_scratch);
        _visible.Clear();
        foreach (var e in _scratch)
        {
            if (!e.IsAttached || !e.Object.IsShown) continue;
            if (!_order.ContainsKey(e)) _order[e] = _next++;
            _visible.Add(e);
        }
        _visible.Sort(_drawOrder ??= DrawOrder);
    }

    private Comparison<UIElement>? _drawOrder;

    private int DrawOrder(UIElement a, UIElement b)
    {
        int c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : _order[a].CompareTo(_order[b]);
    }

    /// <summary>The topmost image or button under <paramref name="point"/>; texts let the pointer through.</summary>
    public UIElement? TopmostAt(Vector2 point)
    {
        for (int i = _visible.Count - 1; i >= 0; i--)
        {
            var e = _visible[i];
            if (e is UIText || !e.BlocksPointer) continue;
            if (e is UIImage img && img.Color.A <= 0.01f && img.Object.Find<UIButton>() is null) continue;
            if (RectOf(e).Contains(point)) return e;
        }
        return null;
    }
}
