using Spindle.Platform.Rendering;

namespace Spindle.App.Debugger;

/// <summary>A text placed on a line: left edge and width in reference pixels, cut to fit that width at its size; a right-aligned one ends at the right edge.</summary>
internal sealed record LineCell(float X, float Width, string Text, Color4 Colour, float Size, bool Right = false);

/// <summary>A button on a line.</summary>
internal sealed record LineButton(float X, float Width, string Caption, Action Press, Color4 Colour);

/// <summary>
/// One line of a debugger page: texts, buttons, and what tapping the line does (expanding it). Pages make a fresh
/// list of lines on every refresh; the panel draws the ones that fit in pooled rows.
/// </summary>
internal sealed class DebuggerLine
{
    public const float TextHeight = 22f;
    public const float HeadingHeight = 30f;
    public const float ButtonHeight = 36f;

    public float Height { get; init; } = TextHeight;
    public List<LineCell> Cells { get; } = new();
    public List<LineButton> Buttons { get; } = new();
    /// <summary>Tapping anywhere on the line outside its buttons; null: the line does nothing.</summary>
    public Action? Tap { get; init; }
    /// <summary>Background of the line; null: the panel's stripes.</summary>
    public Color4? Shade { get; init; }
    /// <summary>The line goes on the one before (a wrapped text): it keeps that line's stripe.</summary>
    public bool Continues { get; init; }

    public DebuggerLine Text(float x, float width, string text, Color4 colour, float size = DebuggerUi.TextSize, bool middle = false,
        bool right = false)
    {
        Cells.Add(new LineCell(x, width, DebuggerUi.Fit(text, width, size, middle), colour, size, right));
        return this;
    }

    public DebuggerLine Button(float x, float width, string caption, Action press, Color4? colour = null)
    {
        Buttons.Add(new LineButton(x, width, caption, press, colour ?? DebuggerUi.ButtonColour));
        return this;
    }

    public static DebuggerLine Plain(string text, Color4 colour, float x = DebuggerUi.Left) =>
        new DebuggerLine().Text(x, DebuggerUi.Right - x, text, colour);

    /// <summary>An explanation above a page's lines, wrapped without an indent.</summary>
    public static IEnumerable<DebuggerLine> Note(string text) => Wrapped(text, DebuggerUi.Dim, DebuggerUi.Left, 0);

    public static DebuggerLine Heading(string text, Color4? colour = null, Action? tap = null) =>
        new DebuggerLine { Height = HeadingHeight, Tap = tap }.Text(DebuggerUi.Left, DebuggerUi.Right - DebuggerUi.Left, text, colour ?? DebuggerUi.Heading, DebuggerUi.HeadingSize);

    /// <summary>A long text as several lines, wrapped at spaces where it can (log lines, events, ids).</summary>
    public static IEnumerable<DebuggerLine> Wrapped(string text, Color4 colour, float x = DebuggerUi.Left, float indent = 24)
    {
        bool first = true;
        foreach (var part in DebuggerUi.Wrap(text, DebuggerUi.Right - x, DebuggerUi.TextSize, indent))
        {
            var at = first ? x : x + indent;
            yield return new DebuggerLine { Continues = !first }.Text(at, DebuggerUi.Right - at, part, colour);
            first = false;
        }
    }
}
