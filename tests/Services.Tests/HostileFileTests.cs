/*
 * Feeds damaged or unusual files to the preference store and the packaged file reader. Two tests
 * write generated bytes over one file 200 times and check the result after each write; the third
 * builds an oversized file, a folder, a bad byte and a pipe by hand. The readers must not throw,
 * and they report trouble through the log, which a capturing sink collects.
 */
using System.Text;
using CsCheck;
using Spindle.Platform.Services;

namespace Services.Tests;

/// <summary>Generated hostile contents for the preference file and the packaged files: nothing escapes, the store keeps working.</summary>
public sealed class HostileFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private const string ValidPrefs = """{"version":1,"entries":{"BestScore":{"int":12},"gbconfig":{"text":"{\"channel\":\"desktop\"}"},"1":{"text":"1"}}}""";

    [Fact]
    public void The_preference_store_opens_on_any_file_and_keeps_working()
    {
        var file = _dir.File(FilePreferenceStore.FileName);
        // The counter rises with each sample, so a value left from an earlier round cannot pass
        // for the new one. Samples share it and the file, hence threads: 1 below.
        int round = 0;
        HostileText.Bytes(ValidPrefs).Sample(bytes =>
        {
            // Clears files with this name pattern left by earlier rounds, so they do not pile up
            // over 200 samples.
            foreach (var old in Directory.GetFileSystemEntries(_dir.Path, "*.unreadable-*")) File.Delete(old);
            File.WriteAllBytes(file, bytes);
            var sink = new CapturingLogSink();
            using (var store = new FilePreferenceStore(_dir.Path, new PlatformLog(sink), TimeSpan.FromHours(1)))
            {
                store.SetInt("round", ++round);
                if (sink.Lines.Count > 1) throw new Exception("more than one line: " + string.Join(" / ", sink.Lines.Select(l => l.Message)));
            }
            // Opens only after the first store is disposed, so reading the round back proves that
            // the value had reached the disk by then.
            using var again = new FilePreferenceStore(_dir.Path, new PlatformLog(sink));
            if (again.GetInt("round") != round) throw new Exception("the write after an unreadable file was lost");
        }, iter: 200, threads: 1);
    }

    [Fact]
    public void Packaged_files_are_read_or_refused_with_a_line_never_thrown()
    {
        var sink = new CapturingLogSink();
        var files = new PackagedFiles(new PlatformLog(sink), _dir.Path);
        var path = _dir.File("StreamingAssets/gbcfg.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        HostileText.Bytes(ValidPrefs).Sample(bytes =>
        {
            File.WriteAllBytes(path, bytes);
            sink.Clear();
            var text = files.ReadStreamingAsset("gbcfg.json");
            bool utf8 = IsUtf8(bytes);
            if (text is null) throw new Exception("a small file read as missing");
            // Checks both directions: valid UTF-8 must log nothing, and invalid bytes must log
            // something. Clearing the sink before each read keeps earlier lines out of the count.
            if (utf8 != (sink.Lines.Count == 0)) throw new Exception("a bad byte went unreported, or a good file was reported");
        }, iter: 200, threads: 1);
    }

    private static bool IsUtf8(byte[] bytes)
    {
        // The second argument makes the decoder throw on invalid bytes; by default it would
        // replace them silently.
        try { new UTF8Encoding(false, true).GetString(bytes); return true; }
        catch (DecoderFallbackException) { return false; }
    }

    [Fact]
    public void Packaged_files_that_are_huge_folders_or_pipes_read_as_missing_with_one_line()
    {
        var sink = new CapturingLogSink();
        var files = new PackagedFiles(new PlatformLog(sink), _dir.Path);
        var assets = _dir.File("StreamingAssets");
        Directory.CreateDirectory(assets);
        // One byte above the limit is the smallest size that must be refused.
        using (var f = new FileStream(Path.Combine(assets, "huge.json"), FileMode.CreateNew)) f.SetLength(PackagedFiles.MaxFileBytes + 1L);
        Directory.CreateDirectory(Path.Combine(assets, "folder.json"));
        // The bytes are "{", an invalid 0xFF and "}". The text comes back with U+FFFD in the
        // middle, and the message counts bytes from zero, so it names byte 1.
        File.WriteAllBytes(Path.Combine(assets, "bad.json"), [0x7B, 0xFF, 0x7D]);

        Assert.Null(files.ReadStreamingAsset("huge.json"));
        Assert.Contains("larger than", Assert.Single(sink.Lines).Message);
        Assert.Null(files.ReadStreamingAsset("folder.json"));
        Assert.Equal("{\ufffd}", files.ReadStreamingAsset("bad.json"));
        Assert.Contains("not UTF-8 text (byte 1)", sink.Lines[^1].Message);
        if (!OperatingSystem.IsWindows())
        {
            // Opening a pipe that has no writer normally blocks, so the reader must recognise it
            // beforehand or this test would hang.
            using (var p = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(assets, "pipe.json")])) p.WaitForExit();
            Assert.Null(files.ReadStreamingAsset("pipe.json"));
            Assert.Contains("not a regular file", sink.Lines[^1].Message);
        }
    }
}
