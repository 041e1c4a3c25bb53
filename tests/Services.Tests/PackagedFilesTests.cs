/*
 * Checks how PackagedFiles finds text under a root folder and how it refuses paths that climb out
 * of it. xUnit builds a new instance per test case, so the constructor plants the same small tree
 * in a fresh TempFolder and the log sink starts empty. The tests then compare returned text and
 * logged lines: a missing file gives null in silence, a refused path gives null plus an error.
 */
using Spindle.Platform.Services;

namespace Services.Tests;

public sealed class PackagedFilesTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly CapturingLogSink _sink = new();
    private readonly PackagedFiles _files;

    public PackagedFilesTests()
    {
        // Both files answer to "localizations/string", so the lookup has a tie to break and must
        // return the .txt.
        Write("Resources/localizations/string.txt", "txt wins");
        Write("Resources/localizations/string.json", "json");
        Write("Resources/data/only.json", "{\"a\":1}");
        Write("Resources/data/blob.bytes", "bytes");
        Write("Resources/data/plain", "no extension");
        Write("StreamingAssets/gbcfg.json", "{\"channel\":\"\u6d4b\u8bd5\"}");
        // This sits directly under the root, outside Resources and StreamingAssets, so "../secret"
        // points at a file that exists and a null cannot be put down to absence.
        Write("secret.txt", "outside");
        _files = new PackagedFiles(new PlatformLog(_sink), _root.Path);
    }

    public void Dispose() => _root.Dispose();

    private void Write(string relative, string text)
    {
        var path = _root.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Theory]
    [InlineData("localizations/string", "txt wins")]
    [InlineData("data/only", "{\"a\":1}")]
    [InlineData("data/blob", "bytes")]
    [InlineData("data/plain", "no extension")]
    [InlineData("data/absent", null)]
    [InlineData("nothing/here", null)]
    public void Resources_are_found_by_path_without_extension(string path, string? expected)
    {
        Assert.Equal(expected, _files.LoadResourceText(path));
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void Streaming_assets_are_read_whole_and_missing_ones_are_null()
    {
        Assert.Equal(Path.Combine(_root.Path, "StreamingAssets"), _files.StreamingAssetsPath);
        Assert.Equal("{\"channel\":\"\u6d4b\u8bd5\"}", _files.ReadStreamingAsset("gbcfg.json"));
        Assert.Null(_files.ReadStreamingAsset("adcfg.json"));
        Assert.Empty(_sink.Lines);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("../../etc/passwd")]
    [InlineData("localizations/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("/etc/passwd")]
    public void Paths_that_leave_the_root_are_refused_with_a_log_line(string path)
    {
        Assert.Null(_files.LoadResourceText(path));
        // Streaming assets are named with their extension, so "../secret" becomes "../secret.txt"
        // here to hit the planted file.
        Assert.Null(_files.ReadStreamingAsset(path.Replace("secret", "secret.txt")));
        Assert.Equal(2, _sink.Lines.Count);
        Assert.All(_sink.Lines, l => Assert.Equal(LogSeverity.Error, l.Severity));
        Assert.Contains(path, _sink.Lines[0].Message);
    }
}
