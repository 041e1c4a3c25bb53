using System.Globalization;
using Qorv.advertisement;
using Spindle.Platform.Engine;
using Spindle.Platform.UI;

namespace Spindle.App.Debugger;

/// <summary>
/// The debugger's objects: a backdrop, a header, per placement a line with its settings and load / show / close
/// buttons, a line per unit, then the analytics events and the SDK log. Kept across scene loads; rebuilt when the
/// set of placements or units changes (a remote configuration), otherwise only its texts change.
/// </summary>
internal sealed class DebuggerPanel
{
    private const float Left = 6f;
    private const float Width = UIElement.ReferenceWidth - 2 * Left;
    private const float UnitSize = 11f;
    private const float FeedSize = 10f;
    private const int EventLines = 7;
    private const int SdkLines = 12;

    private static readonly (string Title, float X, float Width)[] UnitColumns =
    [
        ("net", 14, 40), ("unit id", 54, 124), ("state", 180, 42), ("ready", 222, 32), ("age/life", 256, 74),
        ("shows", 332, 38), ("load", 372, 40), ("error / loading", 414, 122),
    ];

    private readonly Runtime _rt;
    private readonly MediationFeed _feed;
    private SceneObject? _root;
    private object? _builtFor;
    private string _signature = "";
    private UIText _header = null!;
    private readonly List<(UIText Name, UIText Settings, UIText Gate)> _placementTexts = new();
    private readonly List<UIText[]> _unitTexts = new();
    private readonly List<UIText> _eventTexts = new();
    private readonly List<UIText> _sdkTexts = new();
    private string _lastAction = "";

    public DebuggerPanel(Runtime rt, MediationFeed feed)
    {
        _rt = rt;
        _feed = feed;
    }

    public SceneObject? Root => SceneObject.Exists(_root) ? _root : null;

    public void SetVisible(bool visible) => Root?.SetShown(visible);

    /// <summary>Brings the objects in line with the mediation's current placements and writes every text.</summary>
    public void Refresh(AdvertManager? manager, long nowTicks, int runCount, Func<string, int> storedInt)
    {
        var placements = manager is null
            ? new List<(AdvertPlacement Placement, PlacementRow Row)>()
            : manager.m_placementList.Values.Select(p => (Placement: p, Row: MediationReadout.ReadPlacement(p, _feed, nowTicks, runCount, storedInt))).ToList();
        var signature = string.Join(";", placements.Select(p => p.Row.Name + ":" + p.Row.Units.Count));
        if (Root is null || !ReferenceEquals(_builtFor, manager?.m_placementList) || signature != _signature)
        {
            Rebuild(placements.Select(p => p.Placement).ToList());
            _builtFor = manager?.m_placementList;
            _signature = signature;
        }

        _header.Text = (manager is null ? "mediation not started" : $"{placements.Count} placements") +
                       $"   run {runCount}   scene {_rt.ActiveSceneName}" + (_lastAction.Length > 0 ? "   " + _lastAction : "");
        int unitIndex = 0;
        for (int i = 0; i < placements.Count; i++)
        {
            var row = placements[i].Row;
            var (name, settings, gate) = _placementTexts[i];
            name.Text = DebuggerUi.Fit(row.Name, 180, 12);
            settings.Text = $"{row.Type}  {row.ShowType}  show {(row.Show ? "on" : "OFF")}";
            settings.Color = row.Show ? DebuggerUi.Plain : DebuggerUi.Bad;
            gate.Text = row.Gate + "   " + row.Rotation + "   " + (row.Units.Any(u => u.ReadsLoaded) ? "has a loaded ad" : "nothing loaded");
            gate.Color = row.Gate.Contains("closed", StringComparison.Ordinal) ? DebuggerUi.Bad : DebuggerUi.Dim;
            foreach (var unit in row.Units) WriteUnit(_unitTexts[unitIndex++], unit);
        }
        Write(_eventTexts, _feed.LastEvents(EventLines));
        Write(_sdkTexts, _feed.LastSdkLines(SdkLines));
    }

    private static void WriteUnit(UIText[] cells, UnitRow u)
    {
        string[] values = [u.Network, u.UnitId, u.State, u.ReadsLoaded ? "yes" : "no", u.Age, u.Shows, u.LastLoad, u.Status];
        for (int c = 0; c < cells.Length; c++)
            cells[c].Text = DebuggerUi.Fit(values[c], UnitColumns[c].Width, UnitSize, middle: c == 1);
        cells[2].Color = u.State switch { "loaded" => DebuggerUi.Good, "error" => DebuggerUi.Bad, "loading" => DebuggerUi.Busy, _ => DebuggerUi.Plain };
        cells[3].Color = u.ReadsLoaded ? DebuggerUi.Good : DebuggerUi.Dim;
        cells[7].Color = u.Status.StartsWith("loading", StringComparison.Ordinal) ? DebuggerUi.Busy : DebuggerUi.Bad;
    }

    private static void Write(List<UIText> texts, IReadOnlyList<string> lines)
    {
        int skip = texts.Count - lines.Count;
        for (int i = 0; i < texts.Count; i++)
        {
            var line = i - skip >= 0 ? lines[i - skip] : "";
            texts[i].Text = DebuggerUi.Fit(line, Width, FeedSize);
            texts[i].Color = line.StartsWith("E ", StringComparison.Ordinal) ? DebuggerUi.Bad : DebuggerUi.Plain;
        }
    }

    private void Rebuild(IReadOnlyList<AdvertPlacement> placements)
    {
        bool visible = Root?.ShownSelf ?? true;
        if (Root is { } old) _rt.Destroy(old);
        _placementTexts.Clear();
        _unitTexts.Clear();
        _eventTexts.Clear();
        _sdkTexts.Clear();

        var root = _rt.CreateObject("MediationDebugger");
        _rt.KeepAcrossScenes(root);
        _root = root;
        float y = 4;
        var backdrop = DebuggerUi.Panel(_rt, root, 0, 10);
        DebuggerUi.Text(_rt, root, Left, y, 240, 15, DebuggerUi.Heading, "Mediation debugger  (F2)");
        _header = DebuggerUi.Text(_rt, root, 200, y + 2, Width - 194, 11, DebuggerUi.Dim);
        y += 20;
        foreach (var (title, x, w) in UnitColumns)
            DebuggerUi.Text(_rt, root, x, y, w, 10, DebuggerUi.Dim, title);
        y += 14;

        foreach (var placement in placements)
        {
            var p = placement;
            var name = DebuggerUi.Text(_rt, root, Left, y, 180, 12, DebuggerUi.Heading);
            var settings = DebuggerUi.Text(_rt, root, 188, y + 1, 192, 11, DebuggerUi.Plain);
            DebuggerUi.Button(_rt, root, 384, y, 48, 16, "load", () => Act("load", p, () => p.load(null, null)));
            DebuggerUi.Button(_rt, root, 436, y, 48, 16, "show", () => Act("show", p, () => p.show(null, null)));
            DebuggerUi.Button(_rt, root, 488, y, 46, 16, "close", () => Act("close", p, p.close));
            y += 18;
            var gate = DebuggerUi.Text(_rt, root, 14, y, Width - 8, 10, DebuggerUi.Dim);
            y += 14;
            _placementTexts.Add((name, settings, gate));
            foreach (var _ in p.m_controllerList)
            {
                var cells = UnitColumns.Select(c => DebuggerUi.Text(_rt, root, c.X, y, c.Width, UnitSize, DebuggerUi.Plain)).ToArray();
                _unitTexts.Add(cells);
                y += 15;
            }
            y += 4;
        }

        y += 2;
        DebuggerUi.Text(_rt, root, Left, y, Width, 12, DebuggerUi.Heading, "Analytics events");
        y += 16;
        for (int i = 0; i < EventLines; i++, y += 13) _eventTexts.Add(DebuggerUi.Text(_rt, root, Left, y, Width, FeedSize, DebuggerUi.Plain));
        y += 4;
        DebuggerUi.Text(_rt, root, Left, y, Width, 12, DebuggerUi.Heading, "SDK log");
        y += 16;
        for (int i = 0; i < SdkLines; i++, y += 13) _sdkTexts.Add(DebuggerUi.Text(_rt, root, Left, y, Width, FeedSize, DebuggerUi.Plain));
        backdrop.Size = new System.Numerics.Vector2(UIElement.ReferenceWidth, y + 6);
        root.SetShown(visible);
    }

    private void Act(string what, AdvertPlacement placement, Func<bool> call)
    {
        bool result;
        try { result = call(); }
        catch (Exception e)
        {
            _lastAction = $"{what} {placement.m_position}: {e.GetType().Name}";
            return;
        }
        _lastAction = $"{what} {placement.m_position} → {(result ? "true" : "false")}";
    }

    internal static string Format(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
