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
    private long _next;

    /// <summary>Window size in pixels that the pointer is measured in; headless it stays the 540 × 960 reference.</summary>
    public Vector2 ScreenSize { get; set; } = new(UIElement.ReferenceWidth, UIElement.ReferenceHeight);

    public SystemOrder Order => new(SystemStage.UI, 0);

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
        if (!ReferenceEquals(_runtime, runtime))
        {
            _runtime = runtime;
            _elements = runtime.Track<UIElement>();
            _collected.Clear();
            _seenElements = -1;
        }
        var elements = _elements!;
        // nothing shown or hidden and no element joined or left: the same elements are visible; unless a sort order
        // changed, the drawing order stands
        if (elements.Version == _seenElements && runtime.ShownVersion == _seenShown && SortOrdersStand()) return;
        _seenElements = elements.Version;
        _seenShown = runtime.ShownVersion;
        // the visible elements in find order, with their sort orders: when neither changed, the drawing order stands
        bool same = true;
        int n = 0;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            var o = e.Object;
            if (o.IsDestroyed || !o.IsShown) continue;
            if (same && (n >= _collected.Count || !ReferenceEquals(_collected[n].Element, e) || _collected[n].SortOrder != e.SortOrder))
                same = false;
            if (!same)
            {
                if (n < _collected.Count) _collected[n] = (e, e.SortOrder);
                else _collected.Add((e, e.SortOrder));
            }
            n++;
        }
        if (same && n == _collected.Count) return;
        _collected.RemoveRange(n, _collected.Count - n);
        _visible.Clear();
        foreach (var (e, _) in _collected)
        {
            if (!_order.ContainsKey(e)) _order[e] = _next++;
            _visible.Add(e);
        }
        _visible.Sort(_drawOrder ??= DrawOrder);
    }

    private bool SortOrdersStand()
    {
        for (int i = 0; i < _collected.Count; i++)
            if (_collected[i].Element.SortOrder != _collected[i].SortOrder) return false;
        return true;
    }

    private Runtime? _runtime;
    private ComponentList<UIElement>? _elements;
    private long _seenElements = -1, _seenShown = -1;
    private readonly List<(UIElement Element, int SortOrder)> _collected = new();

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
