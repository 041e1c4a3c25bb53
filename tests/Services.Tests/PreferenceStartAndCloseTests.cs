/*
 * Checks how FilePreferenceStore takes over recorded entries with StartFrom and how it behaves
 * once disposed. Recorded bytes come from a throwaway store through Content, then go to a store on
 * the test's own folder, which accepts them when it is empty or already holds the same entries.
 * Refused content must leave the store as it was. Log output goes to one capturing sink, which the
 * start and close tests expect to stay empty.
 */
using System.Text;
using Spindle.Platform.Services;

namespace Services.Tests;

/// <summary>A file store started from a recorded run's entries, and a store after it was closed.</summary>
public sealed class PreferenceStartAndCloseTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly CapturingLogSink _sink = new();
    /// <summary>
    /// Makes a new PlatformLog on each read, but they share one sink, so lines from several stores
    /// in a test end up together.
    /// </summary>
    private PlatformLog Log => new(_sink);

    public void Dispose() => _dir.Dispose();

    /// <summary>The entries in the file's format, as a recording keeps them.</summary>
    private byte[] Content(params (string Key, object Value)[] entries)
    {
        // Usings are disposed in reverse order, so the store closes before its folder is deleted.
        using var folder = new TempFolder();
        using var store = new FilePreferenceStore(folder.Path, Log);
        foreach (var (key, value) in entries)
        {
            if (value is int n) store.SetInt(key, n);
            else store.SetString(key, (string)value);
        }
        return store.Content();
    }

    [Fact]
    public void An_empty_store_starts_from_the_entries_and_writes_them()
    {
        var recorded = Content(("DiamondScore", 7), ("1", "1"));
        // The hour keeps a timed write out of the test, so the file is read only after an explicit
        // Flush.
        using (var store = new FilePreferenceStore(_dir.Path, Log, TimeSpan.FromHours(1)))
        {
            Assert.True(store.StartFrom(recorded));
            Assert.Equal(7, store.GetInt("DiamondScore"));
            Assert.Equal("1", store.GetString("1"));
            store.Flush();
            Assert.Contains("DiamondScore", File.ReadAllText(store.FilePath));
        }
        // the folder a replay started is started again: the same entries are accepted as they are
        using var again = new FilePreferenceStore(_dir.Path, Log);
        Assert.True(again.StartFrom(recorded));
        Assert.Equal(recorded, again.Content());
        Assert.Empty(_sink.Lines);
    }

    /// <summary>What the folder holds before the replay starts; none of it is what the recording started with.</summary>
    public static TheoryData<string> OtherEntries => new() { "fewer", "more", "another value", "another kind" };

    [Theory]
    [MemberData(nameof(OtherEntries))]
    public void A_store_holding_other_entries_refuses_and_keeps_its_own(string held)
    {
        var recorded = Content(("DiamondScore", 7), ("1", "1"));
        using var store = new FilePreferenceStore(_dir.Path, Log);
        // Against the recorded 7 and "1", the cases hold: no "1" key, an extra "2" key, 8 instead
        // of 7, or the integer 1 where the text "1" was recorded.
        store.SetInt("DiamondScore", held == "another value" ? 8 : 7);
        if (held == "another kind") store.SetInt("1", 1);
        else if (held != "fewer") store.SetString("1", "1");
        if (held == "more") store.SetString("2", "1");
        var before = store.Content();

        Assert.False(store.StartFrom(recorded));
        Assert.Equal(before, store.Content());
    }

    [Fact]
    public void Content_that_is_not_the_file_format_is_refused_and_changes_nothing()
    {
        using var store = new FilePreferenceStore(_dir.Path, Log);
        // The JSON itself is well formed; the entry fails because its "int" holds the text "x".
        Assert.Throws<FormatException>(() => store.StartFrom(Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"k\":{\"int\":\"x\"}}}")));
        Assert.False(store.HasKey("k"));
        // Succeeds only if the refused call left the store empty and usable.
        Assert.True(store.StartFrom(Content(("k", 1))));
        Assert.Equal(1, store.GetInt("k"));
    }

    [Fact]
    public void A_closed_store_writes_nothing_more_and_leaves_the_folder_to_the_next_one()
    {
        var first = new FilePreferenceStore(_dir.Path, Log, TimeSpan.FromMilliseconds(10));
        first.SetInt("a", 1);
        first.Dispose();
        // A second Dispose must do no harm.
        first.Dispose();

        using var next = new FilePreferenceStore(_dir.Path, Log, TimeSpan.FromHours(1));
        Assert.Equal(1, next.GetInt("a"));
        next.SetInt("a", 2);
        next.Flush();

        // The closed store still accepts calls without throwing. Its delay was 10 ms, so the 100
        // ms sleep gives a stray timed write time to show up over the 2 that the next store wrote.
        first.SetInt("a", 3);
        first.SetString("late", "x");
        first.FlushSoon();
        first.Flush();
        Thread.Sleep(100);
        var text = File.ReadAllText(next.FilePath);
        Assert.Contains("\"int\": 2", text);
        Assert.DoesNotContain("late", text);
        Assert.Empty(_sink.Lines);
    }
}
