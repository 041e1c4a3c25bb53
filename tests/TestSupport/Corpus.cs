using Xunit;

namespace Spindle.TestSupport;

/// <summary>
/// The shared test data beside the repository: <c>../shared/corpus</c> from the folder holding Spindle.sln, found by
/// walking up from the test assembly's folder. A fresh clone may not have it; tests using it skip then.
/// </summary>
public static class Corpus
{
    public const string SolutionFile = "Spindle.sln";

    /// <summary>The corpus folder, or null when it is absent.</summary>
    public static string? Root { get; } = FindRoot(AppContext.BaseDirectory);

    /// <summary>The JSON parser test files (y_, n_ and i_ cases), or null when they are absent.</summary>
    public static string? JsonTestParsing => Existing(Root, "json-test-suite", "test_parsing");

    public static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
                return Existing(dir.FullName, "..", "shared", "corpus");
        }
        return null;
    }

    private static string? Existing(string? root, params string[] parts)
    {
        if (root is null) return null;
        var path = Path.GetFullPath(Path.Combine([root, .. parts]));
        return Directory.Exists(path) ? path : null;
    }
}

/// <summary>A test over the JSON parser test files of the corpus: skipped, with the reason, when they are absent.</summary>
public sealed class JsonCorpusFactAttribute : FactAttribute
{
    public JsonCorpusFactAttribute()
    {
        if (Corpus.JsonTestParsing is null)
            Skip = "the JSON test corpus is absent: expected ../shared/corpus/json-test-suite/test_parsing beside the folder holding "
                + Corpus.SolutionFile;
    }
}
