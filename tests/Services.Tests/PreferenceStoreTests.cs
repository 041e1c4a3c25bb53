/*
 * Tests the preference stores: the contract shared by the file and memory versions, then the file
 * store's saving, retrying, recovery and locking. Most file tests write through one store, dispose
 * it and reopen the same folder, in that order because a folder admits one open store at a time.
 * The delay passed to the constructor decides who writes: an hour keeps the timer out of the test,
 * while a few milliseconds bring it in. Stores opened in one test share a log sink, so line counts
 * cover them together.
 */
using System.Text;
using Spindle.Platform.Services;

namespace Services.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly CapturingLogSink _sink = new();
    /// <summary>
    /// Builds a new log on each access, but they share one sink, so lines from a reopened store add
    /// to those of the first.
    /// </summary>
    private PlatformLog Log => new(_sink);

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string> Kinds => new() { "file", "memory" };

    private IPreferenceStore Open(string kind) =>
        kind == "file" ? new FilePreferenceStore(_dir.Path, Log) : new MemoryPreferenceStore();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Ints_and_texts_stay_distinct_and_missing_keys_give_defaults(string kind)
    {
        var store = Open(kind);
        store.SetInt("n", 5);
        store.SetString("s", "5");
        store.SetString("empty", "");

        Assert.Equal(5, store.GetInt("n", -1));
        // Reading a key as the other kind acts as if it were missing: null for text and the
        // caller's default for ints, even when the text is "5".
        Assert.Null(store.GetString("n"));
        Assert.Equal("5", store.GetString("s"));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal("", store.GetString("empty"));
        Assert.True(store.HasKey("empty"));
        Assert.False(store.HasKey("missing"));
        Assert.Null(store.GetString("missing"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(0, store.GetInt("missing"));

        // Setting the other kind replaces the entry, so the old int 5 must not remain readable
        // beside the new text.
        store.SetString("n", "now text");
        Assert.Equal(-1, store.GetInt("n", -1));
        store.Delete("n");
        // Deleting an absent key must pass quietly.
        store.Delete("never there");
        Assert.False(store.HasKey("n"));
        Assert.Equal(-1, store.GetInt("n", -1));
        (store as IDisposable)?.Dispose();
    }

    [Fact]
    public void Values_survive_reopening_with_their_kinds()
    {
        using (var store = new FilePreferenceStore(_dir.Path, Log))
        {
            store.SetInt("BestScore", 120);
            // A text made of digits must come back as text, so the file has to record the kind and
            // not infer it from the value.
            store.SetString("1", "1");
            // Quotes, a line break and non-ASCII characters check that escaping in the file
            // round-trips.
            store.SetString("gbconfig", "{\"channel\":\"a\",\n\"x\":\"\u4e2d\u6587\"}");
            store.SetInt("gone", 3);
            store.Delete("gone");
            store.SetInt("min", int.MinValue);
        }
        // Leaving the block above disposed the first store, which wrote its pending changes and
        // released the folder.
        using var again = new FilePreferenceStore(_dir.Path, Log);
        Assert.Equal(120, again.GetInt("BestScore", -1));
        Assert.Equal("1", again.GetString("1"));
        Assert.Equal(-1, again.GetInt("1", -1));
        Assert.Equal("{\"channel\":\"a\",\n\"x\":\"\u4e2d\u6587\"}", again.GetString("gbconfig"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Empty(_sink.Lines);
    }

    /// <summary>Waits up to a few seconds for <paramref name="done"/>; fails naming what did not happen.</summary>
    private static void WaitFor(Func<bool> done, string what, double seconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            // The condition is tested before the deadline on each turn, so a result that arrives
            // during the last sleep still passes.
            if (DateTime.UtcNow > deadline) Assert.Fail($"{what}: not within {seconds} s");
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// The file does not exist until the first write lands, so existence is checked before reading.
    /// Callers pass a key with its quotes to match the JSON name.
    /// </summary>
    private static bool FileHolds(FilePreferenceStore store, string text) =>
        File.Exists(store.FilePath) && File.ReadAllText(store.FilePath).Contains(text, StringComparison.Ordinal);

    [Theory]
    [InlineData("flush")]
    [InlineData("timer")]
    [InlineData("dispose")]
    public void A_deleted_key_is_gone_from_the_disk(string how)
    {
        // An hour's delay rules the timer out for "flush" and "dispose", so the write must come
        // from the step under test; "timer" gets 20 ms.
        var store = new FilePreferenceStore(_dir.Path, Log, how == "timer" ? TimeSpan.FromMilliseconds(20) : TimeSpan.FromHours(1));
        store.SetInt("kept", 1);
        store.SetInt("gone", 2);
        store.Flush();
        // The key has to be on disk first, otherwise its later absence would prove nothing about
        // the deletion.
        Assert.True(FileHolds(store, "\"gone\""));

        store.Delete("gone");
        if (how == "flush") store.Flush();
        if (how == "timer") WaitFor(() => !FileHolds(store, "\"gone\""), "the timer wrote the deletion");
        // In the "dispose" case this call is what must write the pending deletion.
        store.Dispose();

        using var again = new FilePreferenceStore(_dir.Path, Log);
        Assert.False(again.HasKey("gone"));
        Assert.Equal(1, again.GetInt("kept"));
    }

    [Fact]
    public void After_a_failed_write_the_timer_retries_until_it_lands_and_a_later_failure_is_logged_again()
    {
        using var store = new FilePreferenceStore(_dir.Path, Log, TimeSpan.FromMilliseconds(20));
        var blocker = _dir.File(FilePreferenceStore.FileName + ".tmp");
        // Writes go to the .tmp path before the rename, so a folder there makes them fail. It is
        // planted after the store opens because the constructor moves such a folder aside.
        Directory.CreateDirectory(blocker);
        store.SetInt("a", 1);
        WaitFor(() => _sink.Lines.Count >= 1, "the failed write was logged");

        Directory.Delete(blocker);
        // No set or flush happens after the blocker is removed, so the timer itself must have kept
        // the failed change and retried it.
        WaitFor(() => FileHolds(store, "\"a\""), "a retry wrote the file without a flush");
        WaitFor(() => _sink.Lines.Count >= 2, "the recovery was logged");

        Directory.CreateDirectory(blocker);
        store.SetInt("a", 2);
        // The recovery resets the log-once rule, so a new failure earns a new error line.
        WaitFor(() => _sink.Lines.Count >= 3, "the next failure was logged");
        Directory.Delete(blocker);
        store.Flush();

        // Just the first three lines are compared, since the last successful write can add another
        // recovery line.
        Assert.Equal([LogSeverity.Error, LogSeverity.Info, LogSeverity.Error], _sink.Lines.Take(3).Select(l => l.Severity));
        Assert.Contains("written again", _sink.Lines[1].Message);
        Assert.Contains("\"int\": 2", File.ReadAllText(store.FilePath));
    }

    [Fact]
    public void A_set_reaches_the_disk_within_a_second_without_a_flush()
    {
        // No delay is passed, so this measures the default one.
        using var store = new FilePreferenceStore(_dir.Path, Log);
        store.SetInt("DiamondScore", 42);
        var file = _dir.File(FilePreferenceStore.FileName);
        var deadline = DateTime.UtcNow.AddSeconds(1);
        while (DateTime.UtcNow < deadline && !(File.Exists(file) && File.ReadAllText(file).Contains("DiamondScore")))
            Thread.Sleep(20);
        Assert.Contains("DiamondScore", File.ReadAllText(file));
    }

    [Fact]
    public void FlushSoon_writes_on_the_background_writer_at_once_not_after_the_delay()
    {
        // With an hour's delay, a write seen within five seconds can only come from FlushSoon.
        using var store = new FilePreferenceStore(_dir.Path, Log, TimeSpan.FromHours(1));
        store.SetInt("BestScore", 7);
        store.FlushSoon();
        var file = _dir.File(FilePreferenceStore.FileName);
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < deadline && !(File.Exists(file) && File.ReadAllText(file).Contains("BestScore")))
            Thread.Sleep(10);
        Assert.Contains("BestScore", File.ReadAllText(file));
    }

    /// <summary>
    /// The cases fail at different depths: cut-off JSON, an empty file, a root that is not an
    /// object, a text where an int belongs, an unknown version, and bytes that are not JSON.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\":1,\"entries\":{\"k\":{\"int\":\"three\"}}}")]
    [InlineData("{\"version\":99,\"entries\":{}}")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_file_is_moved_aside_logged_once_and_the_store_starts_empty(string content)
    {
        var file = _dir.File(FilePreferenceStore.FileName);
        File.WriteAllText(file, content);

        using (var store = new FilePreferenceStore(_dir.Path, Log))
        {
            Assert.False(store.HasKey("k"));
            store.SetInt("after", 1);
        }

        var aside = Directory.GetFiles(_dir.Path, FilePreferenceStore.FileName + ".unreadable-*");
        var moved = Assert.Single(aside);
        // The old content must survive under the new name, so that nothing is lost when the store
        // starts empty.
        Assert.Equal(content, File.ReadAllText(moved));
        var line = Assert.Single(_sink.Lines);
        Assert.Equal(LogSeverity.Error, line.Severity);
        Assert.Contains(moved, line.Message);
        // Reopening shows that the path was freed for a normal file.
        using var again = new FilePreferenceStore(_dir.Path, Log);
        Assert.Equal(1, again.GetInt("after"));
    }

    /// <summary>
    /// These names select the cases in Plant. A name without a case would plant nothing, and the
    /// test would then fail for want of a log line.
    /// </summary>
    public static TheoryData<string> HostileFiles => new()
    {
        "a folder", "a named pipe", "a lone surrogate text", "a lone surrogate key", "a 0xFF byte in a text", "a 0xFF byte in a key",
        "deep nesting", "a huge number", "a file over the size limit",
    };

    /// <summary>Puts something at the preference file's path.</summary>
    private void Plant(string kind, string file)
    {
        static byte[] Entry(string key, string text) => Encoding.UTF8.GetBytes($"{{\"version\":1,\"entries\":{{\"{key}\":{{\"text\":\"{text}\"}}}}}}");
        byte[] WithByte(bool inKey)
        {
            var b = Entry(inKey ? "kX" : "k", inKey ? "a" : "aX").ToList();
            // The capital X marks the spot and occurs nowhere else in the entry. It is swapped for
            // 0xFF, a byte that valid UTF-8 never contains, which cannot be done through a string.
            int x = b.LastIndexOf((byte)'X');
            b[x] = 0xFF;
            return b.ToArray();
        }
        switch (kind)
        {
            case "a folder":
                Directory.CreateDirectory(file);
                File.WriteAllText(Path.Combine(file, "inside.txt"), "kept");
                break;
            case "a named pipe":
                // On Windows this passes without creating anything; the test returns before
                // calling Plant there.
                Assert.True(OperatingSystem.IsWindows() || MakeFifo(file));
                break;
            case "a lone surrogate text": File.WriteAllBytes(file, Entry("k", "\\ud800")); break;
            case "a lone surrogate key": File.WriteAllBytes(file, Entry("\\udfaa", "a")); break;
            case "a 0xFF byte in a text": File.WriteAllBytes(file, WithByte(inKey: false)); break;
            case "a 0xFF byte in a key": File.WriteAllBytes(file, WithByte(inKey: true)); break;
            // Opens 5000 arrays inside one another and closes none of them.
            case "deep nesting": File.WriteAllText(file, "{\"version\":1,\"entries\":{\"k\":" + new string('[', 5000) + "}}"); break;
            // A 1 followed by 100,000 zeros is well-formed JSON but far outside the range of an
            // int.
            case "a huge number": File.WriteAllText(file, "{\"version\":1,\"entries\":{\"k\":{\"int\":1" + new string('0', 100_000) + "}}}"); break;
            case "a file over the size limit":
                // SetLength makes the file one byte too long without writing content, and the 1L
                // keeps the sum in long arithmetic.
                using (var f = new FileStream(file, FileMode.CreateNew)) f.SetLength(FilePreferenceStore.MaxFileBytes + 1L);
                break;
        }
    }

    private static bool MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void Whatever_lies_at_the_path_and_cannot_be_read_is_moved_aside_and_the_store_works(string kind)
    {
        if (kind == "a named pipe" && OperatingSystem.IsWindows()) return;
        var file = _dir.File(FilePreferenceStore.FileName);
        Plant(kind, file);

        using (var store = new FilePreferenceStore(_dir.Path, Log))
        {
            Assert.False(store.HasKey("k"));
            store.SetInt("after", 1);
        }
        var line = Assert.Single(_sink.Lines);
        Assert.Equal(LogSeverity.Error, line.Severity);
        // Lists folders as well as files, because in the "a folder" case the thing moved aside is
        // itself a folder.
        var aside = Directory.GetFileSystemEntries(_dir.Path, FilePreferenceStore.FileName + ".unreadable-*");
        var moved = Assert.Single(aside);
        Assert.Contains(moved, line.Message);
        if (kind == "a folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(moved, "inside.txt")));

        using var again = new FilePreferenceStore(_dir.Path, Log);
        Assert.Equal(1, again.GetInt("after"));
        // Still the one line from the first open, so the second open found a readable file.
        Assert.Single(_sink.Lines);
    }

    [Fact]
    public void A_folder_left_at_the_temporary_path_is_moved_aside_so_writes_land()
    {
        // Planted before the store opens, so the constructor can clear it; a folder that appears
        // later makes writes fail instead.
        Directory.CreateDirectory(_dir.File(FilePreferenceStore.FileName + ".tmp"));
        // The using statement disposes the store right after the set, and that disposal performs
        // the write.
        using (var store = new FilePreferenceStore(_dir.Path, Log)) store.SetInt("a", 1);
        using var again = new FilePreferenceStore(_dir.Path, Log);
        Assert.Equal(1, again.GetInt("a"));
        Assert.Contains("moved it to", Assert.Single(_sink.Lines).Message);
    }

    [Fact]
    public void The_folder_is_flushed_after_each_rename_with_the_new_file_in_place()
    {
        var seen = new List<string>();
        using var store = new FilePreferenceStore(_dir.Path, Log, TimeSpan.FromHours(1));
        // Stands in for the real folder flush, where null means success and a text describes the
        // failure. The missing .tmp file shows that the rename has already happened. The content
        // is recorded after the asserts, so a failed one also leaves the count short.
        store.SyncFolder = folder =>
        {
            Assert.Equal(store.Folder, folder);
            Assert.False(File.Exists(store.FilePath + ".tmp"));
            seen.Add(File.ReadAllText(store.FilePath));
            return null;
        };
        store.SetInt("a", 1);
        store.Flush();
        store.SetInt("a", 2);
        store.Flush();
        // Nothing changed since the last flush, so this one must not write, and the count stays at
        // 2.
        store.Flush();
        Assert.Equal(2, seen.Count);
        Assert.Contains("\"int\": 1", seen[0]);
        Assert.Contains("\"int\": 2", seen[1]);

        // A failed folder flush does not undo the write: values 3 and 4 both go through, and the
        // two failures share one warning.
        store.SyncFolder = _ => "flushing the folder failed (error 5)";
        store.SetInt("a", 3);
        store.Flush();
        store.SetInt("a", 4);
        store.Flush();
        var warning = Assert.Single(_sink.Lines);
        Assert.Equal(LogSeverity.Warning, warning.Severity);
        Assert.Contains("error 5", warning.Message);
        Assert.Contains("\"int\": 4", File.ReadAllText(store.FilePath));
    }

    [Fact]
    public void The_real_folder_flush_works_here_and_names_a_missing_folder()
    {
        Assert.Null(DurableFiles.SyncFolder(_dir.Path));
        // The check for a missing folder is made only off Windows.
        if (!OperatingSystem.IsWindows()) Assert.NotNull(DurableFiles.SyncFolder(_dir.File("absent")));
    }

    [Fact]
    public void A_text_the_file_cannot_hold_is_refused_with_one_line_and_later_writes_still_land()
    {
        using (var store = new FilePreferenceStore(_dir.Path, Log, TimeSpan.FromHours(1)))
        {
            // A lone surrogate has no UTF-8 form. The set itself refuses it, so HasKey is false
            // even before the flush and the bad entry cannot block saving "good".
            store.SetString("bad", "x\ud800");
            store.SetInt("last_show_index_\udfaa", 1);
            store.SetInt("good", 2);
            Assert.False(store.HasKey("bad"));
            store.Flush();
        }
        Assert.Equal(2, _sink.Lines.Count);
        Assert.All(_sink.Lines, l => Assert.Contains("not valid text", l.Message));
        // The log shows the bad character as a six-character escape, which keeps the line itself
        // valid text.
        Assert.Contains("last_show_index_\\udfaa", _sink.Lines[1].Message);
        using var again = new FilePreferenceStore(_dir.Path, Log);
        Assert.Equal(2, again.GetInt("good"));
    }

    [Fact]
    public void A_second_store_on_the_same_folder_is_refused_naming_the_folder()
    {
        using var first = new FilePreferenceStore(_dir.Path, Log);
        var e = Assert.Throws<DataFolderInUseException>(() => new FilePreferenceStore(_dir.Path, Log));
        Assert.Contains(Path.GetFullPath(_dir.Path), e.Message);
        // Disposing frees the folder at once. The using declaration disposes this store again at
        // the end of the test, so a second Dispose must do no harm.
        first.Dispose();
        using var next = new FilePreferenceStore(_dir.Path, Log);
    }

    [Fact]
    public void Concurrent_sets_from_many_threads_all_land()
    {
        // A 1 ms delay makes timer writes overlap with the parallel sets and with the eight
        // explicit flushes, at i = 0, 50 and so on up to 350.
        using (var store = new FilePreferenceStore(_dir.Path, Log, TimeSpan.FromMilliseconds(1)))
        {
            Parallel.For(0, 400, i =>
            {
                store.SetInt("k" + i, i);
                if (i % 50 == 0) store.Flush();
            });
        }
        using var again = new FilePreferenceStore(_dir.Path, Log);
        // The default -1 is never a stored value, so a lost key cannot pass as a correct one.
        for (int i = 0; i < 400; i++) Assert.Equal(i, again.GetInt("k" + i, -1));
    }

    [Fact]
    public void A_failing_write_is_logged_once_keeps_the_old_file_and_is_retried()
    {
        using var store = new FilePreferenceStore(_dir.Path, Log, TimeSpan.FromHours(1));
        store.SetInt("a", 1);
        store.Flush();
        var blocker = _dir.File(FilePreferenceStore.FileName + ".tmp");
        Directory.CreateDirectory(blocker);

        store.SetInt("a", 2);
        store.Flush();
        // Fails for the same reason as the flush before it and must not add a second error line.
        store.Flush();
        var error = Assert.Single(_sink.Lines);
        Assert.Equal(LogSeverity.Error, error.Severity);
        Assert.Contains(store.FilePath, error.Message);
        // The failure comes before the rename, so the last good file keeps its value of 1.
        Assert.Contains("\"int\": 1", File.ReadAllText(store.FilePath));

        Directory.Delete(blocker);
        // No new set precedes this flush, so the failed change must still be marked as pending.
        store.Flush();
        Assert.Contains("\"int\": 2", File.ReadAllText(store.FilePath));
        // The second line reports the recovery.
        Assert.Equal(2, _sink.Lines.Count);
    }
}
