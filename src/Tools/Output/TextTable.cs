using Spectre.Console;
using Spindle.Platform.Services;

namespace Spindle.Tools.Output;

/// <summary>
/// A table of text cells: drawn with borders on a terminal, written as space-aligned columns (one line per row, the
/// header first) otherwise. Columns whose name starts with '>' are right-aligned.
/// </summary>
public sealed class TextTable(string title, params string[] columns)
{
    private readonly List<string[]> _rows = new();

    public string Title { get; } = title;
    public IReadOnlyList<string[]> Rows => _rows;

    public TextTable Add(params string[] cells)
    {
        if (cells.Length != columns.Length) throw new ArgumentException($"{columns.Length} cells expected, got {cells.Length}");
        // a cell may hold text from outside (a unit id, a message): its control characters are escaped
        _rows.Add(cells.Select(ControlCharacters.Escape).ToArray());
        return this;
    }

    private static bool RightAligned(string column) => column.StartsWith('>');
    private static string Header(string column) => RightAligned(column) ? column[1..] : column;

    public void Write(Terminal terminal)
    {
        if (terminal.IsTerminal) WriteDrawn(terminal);
        else WritePlain(terminal.Out);
    }

    private void WriteDrawn(Terminal terminal)
    {
        var table = new Table { Border = TableBorder.Rounded, Title = Title.Length > 0 ? new TableTitle(Markup.Escape(Title)) : null };
        foreach (var c in columns)
        {
            var column = new TableColumn(Markup.Escape(Header(c)));
            if (RightAligned(c)) column.RightAligned().NoWrap();
            table.AddColumn(column);
        }
        foreach (var row in _rows) table.AddRow(row.Select(cell => (Spectre.Console.Rendering.IRenderable)new Text(cell)).ToArray());
        terminal.Console().Write(table);
    }

    private void WritePlain(TextWriter output)
    {
        if (Title.Length > 0) output.WriteLine(Title);
        var all = new List<string[]> { columns.Select(Header).ToArray() };
        all.AddRange(_rows);
        var widths = columns.Select((_, i) => all.Max(r => r[i].Length)).ToArray();
        foreach (var row in all)
        {
            var cells = row.Select((cell, i) =>
                i == row.Length - 1 && !RightAligned(columns[i]) ? cell
                : RightAligned(columns[i]) ? cell.PadLeft(widths[i]) : cell.PadRight(widths[i]));
            output.WriteLine(string.Join("  ", cells).TrimEnd());
        }
    }
}
