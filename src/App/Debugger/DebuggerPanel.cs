using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.UI;

namespace Spindle.App.Debugger;

/// <summary>
/// The debugger's window: an opaque panel with a title bar (export, close), a row of tabs, the current page's lines in
/// pooled rows, and a footer with the status and the scroll buttons. Kept across scene loads. It leaves room at the
/// top or bottom edge where a banner ad is up, and draws below the ads.
/// </summary>
internal sealed class DebuggerPanel
{
    public static readonly string[] Tabs = ["Placements", "Waterfall", "Timeline", "Shows", "Config", "Faults", "Log", "Events"];
    public const int WaterfallTab = 1;
    public const int ConfigTab = 4;
    public const int LogTab = 6;
    public const int EventsTab = 7;

    private const float BarHeight = 42f;
    private const float TabHeight = 34f;
    private const float FooterHeight = 44f;
    public const float StatusWidth = 262f;

    private readonly Runtime _rt;
    private readonly SceneObject _root;
    private readonly UIImage _backdrop;
    private readonly UIImage _titleBar;
    private readonly UIText _title;
    private readonly DebuggerUi.ButtonParts _export;
    private readonly DebuggerUi.ButtonParts _close;
    private readonly DebuggerUi.ButtonParts[] _tabs = new DebuggerUi.ButtonParts[Tabs.Length];
    private readonly UIImage _footerBar;
    private readonly UIText _status;
    private readonly UIText _position;
    private readonly DebuggerUi.ButtonParts _up;
    private readonly DebuggerUi.ButtonParts _down;
    private readonly List<LineSlot> _slots = new();
    private readonly int[] _first = new int[Tabs.Length];
    private readonly bool[] _follow = new bool[Tabs.Length];
    private float _top = -1, _bottom = -1;
    private int _visible = 1;
    private int _lineCount;
    private int _passedSlots = -1;

    public DebuggerPanel(Runtime rt, Action export, Action close, Func<bool> tapAllowed)
    {
        _rt = rt;
        _root = rt.CreateObject("MediationDebugger");
        rt.KeepAcrossScenes(_root);
        _follow[LogTab] = _follow[EventsTab] = true;
        TapAllowed = tapAllowed;

        _backdrop = _root.Attach(new UIImage
        {
            Anchor = new Vector2(0.5f, 0.5f), Pivot = new Vector2(0.5f, 0.5f), Size = new Vector2(4000, 4000),
            Color = DebuggerUi.Backdrop, CornerRadius = 0, SortOrder = DebuggerUi.SortOrder,
        });
        // Position and size are placeholders until Layout sets them, as for the footer bar.
        _titleBar = DebuggerUi.Image(rt, _root, "DebuggerTitleBar", Vector2.Zero, Vector2.One, DebuggerUi.Bar, 1);
        _title = DebuggerUi.Text(rt, _root, DebuggerUi.TitleSize, DebuggerUi.Heading);
        _title.Text = "Mediation debugger";
        _export = DebuggerUi.Button(rt, _root, "export");
        _export.Caption.Text = "Export (F3)";
        _export.Pressed = export;
        _close = DebuggerUi.Button(rt, _root, "close");
        _close.Caption.Text = "Close (F2)";
        _close.Plate.Color = DebuggerUi.TabColour;
        _close.Pressed = close;
        for (int i = 0; i < Tabs.Length; i++)
        {
            // The handler needs its own copy, since a for loop has one variable for all rounds.
            // Without it, each tab would call Select(7), which is clamped to 6 and opens Events.
            int tab = i;
            _tabs[i] = DebuggerUi.Button(rt, _root, "tab " + Tabs[i], DebuggerUi.TextSize);
            _tabs[i].Caption.Text = Tabs[i];
            _tabs[i].Pressed = () => Select(tab);
        }
        _footerBar = DebuggerUi.Image(rt, _root, "DebuggerFooter", Vector2.Zero, Vector2.One, DebuggerUi.Bar, 1);
        _status = DebuggerUi.Text(rt, _root, DebuggerUi.TextSize, DebuggerUi.Dim);
        _status.Text = "drag or Up/Down to scroll";
        _position = DebuggerUi.Text(rt, _root, DebuggerUi.TextSize, DebuggerUi.Dim, TextAlign.Right);
        _up = DebuggerUi.Button(rt, _root, "up");
        _up.Caption.Text = "Up";
        _up.Pressed = () => Scroll(-1);
        _down = DebuggerUi.Button(rt, _root, "down");
        _down.Caption.Text = "Down";
        _down.Pressed = () => Scroll(1);
    }

    public SceneObject? Root => SceneObject.Exists(_root) ? _root : null;

    /// <summary>
    /// The panel is only looked at: the pointer goes through it to what lies under it (the autoplay bot owns the pointer
    /// and must reach the menu's buttons), and none of its buttons takes a click.
    /// </summary>
    public bool PassesPointer
    {
        get => _passesPointer;
        init
        {
            _passesPointer = value;
            if (value) _status.Text = "the bot owns the pointer and keys";
        }
    }
    private readonly bool _passesPointer;
    public int Tab { get; private set; }
    public Func<bool> TapAllowed { get; }

    /// <summary>Content area in reference pixels, top and bottom.</summary>
    public float ContentTop => _top + BarHeight + TabHeight + 8;
    public float ContentBottom => _bottom - FooterHeight;

    public event Action? Changed;

    /// <summary>
    /// Raises Changed even when the tab was already selected.
    /// </summary>
    public void Select(int tab)
    {
        Tab = Math.Clamp(tab, 0, Tabs.Length - 1);
        Changed?.Invoke();
    }

    /// <summary>Scrolls the page by about a screen (direction -1 up, +1 down), or by <paramref name="lines"/> when given.</summary>
    public void Scroll(int direction, int? lines = null)
    {
        // Two lines of the old screen stay in view: with 20 visible the page moves by 18. The
        // minimum of 1 keeps a very small panel scrollable.
        int step = lines ?? Math.Max(1, _visible - 2);
        // Only the lower bound is kept here, because the upper one depends on line heights; Show
        // pulls a position that is too large back to the end.
        _first[Tab] = Math.Max(0, _first[Tab] + direction * step);
        _follow[Tab] = false;
        Changed?.Invoke();
    }

    public string Status { get => _status.Text; set => _status.Text = value; }

    public void Destroy()
    {
        if (Root is { } r) _rt.Destroy(r);
    }

    /// <summary>Lays the panel out between the free edges and draws the page's lines from its scroll position.</summary>
    public void Show(IReadOnlyList<DebuggerLine> lines, float insetTop, float insetBottom, UIButton? held)
    {
        Layout(insetTop, UIElement.ReferenceHeight - insetBottom);
        float room = ContentBottom - ContentTop;
        int last = lines.Count;
        // the first line from which the rest fits: where following and clamping stop
        int end = last;
        float h = 0;
        while (end > 0 && h + lines[end - 1].Height <= room) h += lines[--end].Height;
        int first = _follow[Tab] ? end : Math.Min(_first[Tab], end);
        if (_first[Tab] >= end && (Tab == LogTab || Tab == EventsTab)) _follow[Tab] = true;
        _first[Tab] = first;

        float y = ContentTop;
        int slot = 0;
        bool striped = false;
        for (int i = first; i < last && y + lines[i].Height <= ContentBottom + 0.5f; i++, slot++)
        {
            while (_slots.Count <= slot) _slots.Add(new LineSlot(_rt, _root, TapAllowed));
            if (!lines[i].Continues || i == first) striped = !striped;
            if (!_slots[slot].Holds(held)) _slots[slot].Bind(lines[i], y, striped);
            y += lines[i].Height;
        }
        if (PassesPointer && _slots.Count != _passedSlots)
        {
            LetPointerThrough(_root);
            _passedSlots = _slots.Count;
        }
        _visible = Math.Max(1, slot);
        for (int s = slot; s < _slots.Count; s++) _slots[s].Hide();
        _lineCount = last;
        _position.Text = last == 0 ? "" : $"{first + 1}-{first + slot} of {last}";
        _up.Button.Interactable = first > 0;
        _down.Button.Interactable = first + slot < last;
        for (int i = 0; i < _tabs.Length; i++) _tabs[i].Plate.Color = i == Tab ? DebuggerUi.TabActive : DebuggerUi.TabColour;
    }

    public int FirstLine => _first[Tab];
    public int VisibleLines => _visible;
    public int LineCount => _lineCount;

    private static void LetPointerThrough(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is UIElement e) e.BlocksPointer = false;
        foreach (var child in o.Node.Children) LetPointerThrough(child.Object);
    }

    private void Layout(float top, float bottom)
    {
        if (top == _top && bottom == _bottom) return;
        _top = top;
        _bottom = bottom;
        const float w = UIElement.ReferenceWidth;
        _titleBar.Position = new Vector2(0, top);
        _titleBar.Size = new Vector2(w, BarHeight);
        _title.Position = new Vector2(DebuggerUi.Left + 2, top + (BarHeight - _title.Size.Y) / 2);
        _title.Size = new Vector2(200, _title.Size.Y);
        _export.Place(new Vector2(252, top + 6), new Vector2(140, BarHeight - 12));
        _close.Place(new Vector2(400, top + 6), new Vector2(w - 400 - DebuggerUi.Left, BarHeight - 12));

        // tab widths follow their captions, filling the row
        float gap = 4, row = w - 2 * DebuggerUi.Left - gap * (Tabs.Length - 1);
        var natural = Tabs.Select(t => DebuggerUi.Width(t, DebuggerUi.TextSize) + 10).ToArray();
        float scale = row / natural.Sum();
        float x = DebuggerUi.Left;
        for (int i = 0; i < Tabs.Length; i++)
        {
            float tw = natural[i] * scale;
            _tabs[i].Place(new Vector2(x, top + BarHeight + 4), new Vector2(tw, TabHeight - 4));
            x += tw + gap;
        }

        float foot = bottom - FooterHeight;
        _footerBar.Position = new Vector2(0, foot);
        _footerBar.Size = new Vector2(w, FooterHeight);
        _status.Position = new Vector2(DebuggerUi.Left + 2, foot + (FooterHeight - _status.Size.Y) / 2);
        _status.Size = new Vector2(StatusWidth, _status.Size.Y);
        // the rest of the row up to Up: room for the line counts of a long log ("128-164 of 164")
        _position.Position = new Vector2(DebuggerUi.Left + 2 + StatusWidth + 4, _status.Position.Y);
        _position.Size = new Vector2(370 - _position.Position.X, _position.Size.Y);
        _up.Place(new Vector2(374, foot + 6), new Vector2(76, FooterHeight - 12));
        _down.Place(new Vector2(456, foot + 6), new Vector2(w - 456 - DebuggerUi.Left, FooterHeight - 12));
    }
}
