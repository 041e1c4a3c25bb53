using System.Text;

namespace Faults.Tests.Support;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FaultsCollection : ICollectionFixture<FaultTable>
{
    public const string Name = "fault suite (class-wide SDK and mediation state)";
}

/// <summary>
/// The table of cases held: each case records what must hold and whether it did. When the suite ends the table is
/// written to "fault-table.txt" in the test output folder (and to $FAULTS_TABLE when set).
/// </summary>
public sealed class FaultTable : IDisposable
{
    public sealed record Row(string Area, string Case, string MustHold, bool Held, string Detail);

    private readonly List<Row> _rows = new();

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "fault-table.txt");

    /// <summary>Records one case; the test asserts <paramref name="held"/> itself so a failure names the case.</summary>
    public Row Record(string area, string @case, string mustHold, bool held, string detail = "")
    {
        var row = new Row(area, @case, mustHold, held, detail);
        lock (_rows) _rows.Add(row);
        return row;
    }

    public IReadOnlyList<Row> Rows { get { lock (_rows) return _rows.ToList(); } }

    private static readonly string[] AreaOrder = ["preferences", "packaged files", "config server", "ad sandbox", "configuration", "levels"];

    public static string Format(IEnumerable<Row> rows)
    {
        var list = rows.OrderBy(r => Array.IndexOf(AreaOrder, r.Area) is var i && i < 0 ? int.MaxValue : i).ToList();
        int a = Math.Max(4, list.Select(r => r.Area.Length).DefaultIfEmpty().Max());
        int c = Math.Max(4, list.Select(r => r.Case.Length).DefaultIfEmpty().Max());
        int m = Math.Max(10, list.Select(r => r.MustHold.Length).DefaultIfEmpty().Max());
        var sb = new StringBuilder();
        sb.AppendLine($"{"area".PadRight(a)}  {"case".PadRight(c)}  {"must hold".PadRight(m)}  result");
        sb.AppendLine($"{new string('-', a)}  {new string('-', c)}  {new string('-', m)}  ------");
        foreach (var r in list)
            sb.AppendLine($"{r.Area.PadRight(a)}  {r.Case.PadRight(c)}  {r.MustHold.PadRight(m)}  {(r.Held ? "held" : "NOT HELD")}{(r.Detail.Length > 0 ? "  (" + r.Detail + ")" : "")}");
        int held = list.Count(r => r.Held);
        sb.AppendLine($"{held} of {list.Count} cases held");
        return sb.ToString();
    }

    public void Dispose()
    {
        var text = Format(Rows);
        foreach (var path in new[] { DefaultPath, Environment.GetEnvironmentVariable("FAULTS_TABLE") })
        {
            if (string.IsNullOrEmpty(path)) continue;
            try { File.WriteAllText(path, text); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"fault table {path}: {e.Message}"); }
        }
    }
}
