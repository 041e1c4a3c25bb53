namespace Spindle.Tools.Check;

/// <summary>
/// Reads string resources as the string table does (rows split at "|", later rows replace earlier ones)
/// and reports ids the game asks for that would show untranslated or as the bare id.
/// </summary>
public sealed class StringResourceChecker
{
    private readonly Dictionary<string, (string File, int Line, string[] Row)> _rows = new(StringComparer.Ordinal);
    private readonly List<string> _files = new();

    public void Add(string file, string text, List<CheckFinding> into)
    {
        _files.Add(file);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim(' ', '\r', '\n');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var row = line.Split('|');
            var key = row[0].Trim();
            if (row.Length < 2)
                into.Add(new CheckFinding(file, $"line {i + 1}", $"no \"|\" after the id \"{key}\": the row has no text"));
            if (key.Length == 0)
                into.Add(new CheckFinding(file, $"line {i + 1}", "empty id"));
            _rows[key] = (file, i + 1, row);
        }
    }

    /// <summary>After every resource was added: each id asked for must have a text in every language.</summary>
    public void CheckIds(List<CheckFinding> into)
    {
        if (_files.Count == 0) return;
        var where = string.Join(" + ", _files);
        foreach (var id in GameStringIds.All)
        {
            if (!_rows.TryGetValue(id, out var entry))
            {
                into.Add(new CheckFinding(where, $"id \"{id}\"", "missing: the id itself is shown"));
                continue;
            }
            foreach (var (column, language) in GameStringIds.Languages)
            {
                var cell = column < entry.Row.Length ? entry.Row[column].Trim() : "";
                if (cell.Length == 0)
                    into.Add(new CheckFinding(entry.File, $"line {entry.Line}, id \"{id}\"", $"no {language} text"));
            }
        }
    }
}
