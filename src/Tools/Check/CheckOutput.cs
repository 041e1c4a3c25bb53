using Spindle.Platform.Services;
using Spindle.Tools.Output;

namespace Spindle.Tools.Check;

/// <summary>
/// What `spindle check` prints: each finding, the notes (which count as no problem), the files checked with their
/// count of problems, and the closing line "check: N files, M problems". On a terminal these are tables.
/// </summary>
public static class CheckOutput
{
    public static void Write(IReadOnlyList<(string File, CheckKind Kind)> files, IReadOnlyList<CheckFinding> findings, Terminal terminal,
        IReadOnlyList<CheckFinding>? notes = null)
    {
        notes ??= [];
        if (terminal.IsTerminal)
        {
            if (findings.Count > 0)
            {
                var problems = new TextTable("problems", "file", "place", "problem");
                foreach (var f in findings) problems.Add(f.File, f.Place, f.Problem);
                problems.Write(terminal);
            }
            if (notes.Count > 0)
            {
                var table = new TextTable("notes", "file", "place", "note");
                foreach (var n in notes) table.Add(n.File, n.Place, n.Problem);
                table.Write(terminal);
            }
            var checkedFiles = new TextTable("files checked", "file", "kind", "result");
            foreach (var (file, kind) in files) checkedFiles.Add(file, KindName(kind), Result(file, findings));
            checkedFiles.Write(terminal);
        }
        else
        {
            // a problem or a note may quote a value or key of the file: its control characters are escaped
            foreach (var f in findings) terminal.Out.WriteLine(ControlCharacters.Escape(f.ToString()));
            foreach (var n in notes) terminal.Out.WriteLine(ControlCharacters.Escape($"note: {n}"));
            foreach (var (file, kind) in files) terminal.Out.WriteLine(ControlCharacters.Escape($"checked {file} ({KindName(kind)}): {Result(file, findings)}"));
        }
        terminal.Out.WriteLine($"check: {files.Count} files, {findings.Count} problems");
    }

    /// <summary>The <c>--kind</c> name of a kind ("adcfg"), "unknown" for none.</summary>
    public static string KindName(CheckKind kind) =>
        CheckKinds.Names.FirstOrDefault(n => n.Value == kind).Key ?? "unknown";

    /// <summary>"ok" or the number of problems found in the file (a finding across files, "a + b", counts for each).</summary>
    private static string Result(string file, IReadOnlyList<CheckFinding> findings)
    {
        int n = findings.Count(f => f.File == file || f.File.Split(" + ").Contains(file));
        return n == 0 ? "ok" : n == 1 ? "1 problem" : $"{n} problems";
    }
}
