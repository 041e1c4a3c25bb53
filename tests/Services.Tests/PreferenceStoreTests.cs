using Spindle.Platform.Services;

namespace Services.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly CapturingLogSink _sink = new();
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
        Assert.Null(store.GetString("n"));
        Assert.Equal("5", store.GetString("s"));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal("", store.GetString("empty"));
        Assert.True(store.HasKey("empty"));
        Assert.False(store.HasKey("missing"));
        Assert.Null(store.GetString("missing"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(0, store.GetInt("missing"));

        store.SetString("n", "now text");
        Assert.Equal(-1, store.GetInt("n", -1));
        store.Delete("n");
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
            store.SetString("1", "1");
            store.SetString("gbconfig", "{\"channel\":\"a\",\n\"x\":\"\u4e2d\u6587\"}");
            store.SetInt("gone", 3);
            store.Delete("gone");
            store.SetInt("min", int.MinValue);
        }
        using var again = new FilePreferenceStore(_dir.Path, Log);
        Assert.Equal(120, again.GetInt("BestScore", -1));
        Assert.Equal("1", again.GetString("1"));
        Assert.Equal(-1, again.GetInt("1", -1));
        Assert.Equal("{\"channel\":\"a\",\n\"x\":\"\u4e2d\u6587\"}", again.GetString("gbconfig"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void A_set_reaches_the_disk_within_a_second_without_a_flush()
    {
        using var store = new FilePreferenceStore(_dir.Path, Log);
        store.SetInt("DiamondScore", 42);
        var file = _dir.File(FilePreferenceStore.FileName);
        var deadline = DateTime.UtcNow.AddSeconds(1);
        while (DateTime.UtcNow < deadline && !(File.Exists(file) && File.ReadAllText(file).Contains("DiamondScore")))
            Thread.Sleep(20);
        Assert.Contains("DiamondScore", File.ReadAllText(file));
    }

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
        Assert.Equal(content, File.ReadAllText(moved));
        var line = Assert.Single(_sink.Lines);
        Assert.Equal(LogSeverity.Error, line.Severity);
        Assert.Contains(moved, line.Message);
        using var again = new FilePreferenceStore(_dir.Path, Log);
        Assert.Equal(1, again.GetInt("after"));
    }

    [Fact]
    public void A_second_store_on_the_same_folder_is_refused_naming_the_folder()
    {
        using var first = new FilePreferenceStore(_dir.Path, Log);
        var e = Assert.Throws<DataFolderInUseException>(() => new FilePreferenceStore(_dir.Path, Log));
        Assert.Contains(Path.GetFullPath(_dir.Path), e.Message);
        first.Dispose();
        using var next = new FilePreferenceStore(_dir.Path, Log);
    }

    [Fact]
    public void Concurrent_sets_from_many_threads_all_land()
    {
        using (var store = new FilePreferenceStore(_dir.Path, Log, TimeSpan.FromMilliseconds(1)))
        {
            Parallel.For(0, 400, i =>
            {
                store.SetInt("k" + i, i);
                if (i % 50 == 0) store.Flush();
            });
        }
        using var again = new FilePreferenceStore(_dir.Path, Log);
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
        store.Flush();
        var error = Assert.Single(_sink.Lines);
        Assert.Equal(LogSeverity.Error, error.Severity);
        Assert.Contains(store.FilePath, error.Message);
        Assert.Contains("\"int\": 1", File.ReadAllText(store.FilePath));

        Directory.Delete(blocker);
        store.Flush();
        Assert.Contains("\"int\": 2", File.ReadAllText(store.FilePath));
        Assert.Equal(2, _sink.Lines.Count);
    }
}
