namespace Spindle.Tools.Report;

/// <summary>
/// What `spindle report` was asked: the data folders (or events files) read, one device each (none: the default data
/// folder), the chart, the sandbox settings the revenue is priced by (null: the packaged ones), the grouping
/// ("variant" or none) and the JSON file.
/// </summary>
public sealed record ReportRequest(IReadOnlyList<string> DataDirs, string? Chart = null, string? SandboxFile = null,
    string? By = null, string? Json = null)
{
    public const string ByVariant = "variant";
    public static readonly string[] Groupings = [ByVariant];

    /// <summary>More folders than this are refused: each is read whole.</summary>
    public const int MaxDataDirs = 10_000;
}
