/*
 * Tests the benchmark at two levels. A real headless run is played by the bot, and its printed
 * report is parsed with the regular expressions below to check allocation and frame counts against
 * each other; FrameBytes is then fed small samples directly to pin how the mean and median are
 * worked out and written.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Spindle.App.Bench;

namespace App.Tests.Bench;

public sealed class BenchRunTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "spindle-bench-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Groups are the kind of frame, mean, median and frame count, in that order. Multiline lets
    /// the pattern match at the start of any output line.
    /// </summary>
    private static readonly Regex Bytes = new(@"^bench: bytes allocated per (steady-state|event) frame +mean ([0-9.]+), median (\d+) \(over (\d+) frames", RegexOptions.Multiline);
    /// <summary>
    /// There is no kind here, so the frame count is group 3 and not 4.
    /// </summary>
    private static readonly Regex Every = new(@"^bench: bytes allocated per frame, every frame after the first load +mean ([0-9.]+), median (\d+) \(over (\d+) frames\)$", RegexOptions.Multiline);
    private static readonly Regex Frames = new(@"^summary: .* frames=(\d+) ", RegexOptions.Multiline);

    [Fact]
    public void Two_levels_played_by_the_bot_allocate_nothing_in_play_and_their_events_are_counted_apart()
    {
        var (code, stdout, stderr) = SpindleProcess.Run("--headless", "--bench", "--max-levels", "2", "--seed", "1", "--data-dir", _data);
        Assert.True(code == 0, stderr);
        // Keyed by kind of frame; a kind printed twice would throw here.
        var rows = Bytes.Matches(stdout).ToDictionary(m => m.Groups[1].Value, m => m);
        Assert.True(rows.ContainsKey("steady-state") && rows.ContainsKey("event"), stdout);
        var steady = rows["steady-state"];
        // a break, a bounce, a block change, a new record and the contacts of new pieces all allocate nothing
        Assert.True(steady.Groups[2].Value == "0", steady.Value);
        // A zero means little over a handful of frames, so the steady part must be long as well.
        Assert.True(int.Parse(steady.Groups[4].Value, CultureInfo.InvariantCulture) > 2000, steady.Value);
        // the level ends and the ad network's answers are there, apart
        Assert.True(int.Parse(rows["event"].Groups[4].Value, CultureInfo.InvariantCulture) > 0, rows["event"].Value);
        Assert.Contains("levels_completed=2 ", stdout);
        // every frame of the run counts there, the settling frames after each load too
        var every = Every.Match(stdout);
        Assert.True(every.Success, stdout);
        long counted = long.Parse(every.Groups[3].Value, CultureInfo.InvariantCulture);
        long frames = long.Parse(Frames.Match(stdout).Groups[1].Value, CultureInfo.InvariantCulture);
        // Steady and event frames together fall short of the total, because settling frames after
        // a load belong to neither. The total must match the summary's frame count and exceed this
        // sum by more than three settling periods.
        long split = long.Parse(steady.Groups[4].Value, CultureInfo.InvariantCulture) + long.Parse(rows["event"].Groups[4].Value, CultureInfo.InvariantCulture);
        Assert.Equal(frames, counted);
        Assert.True(counted > split + 3 * BenchSystem.SettleFrames, every.Value);
    }

    /// <summary>
    /// One byte in 20 frames must read 0.05 and not 0. 56 bytes over 3 frames is 18.67, written as
    /// 19, while 7 over 3 keeps its decimals as 2.333. With an even count the median is the upper
    /// middle value, so 0 and 8 give 8.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 0, 0, 0 }, "mean 0, median 0")]
    [InlineData(new long[] { 0, 0, 0, 120 }, "mean 30, median 0")]
    [InlineData(new long[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1 }, "mean 0.05, median 0")]
    [InlineData(new long[] { 40, 8, 8 }, "mean 19, median 8")]
    [InlineData(new long[] { 7, 0, 0 }, "mean 2.333, median 0")]
    [InlineData(new long[] { 0, 8 }, "mean 4, median 8")]
    public void Frame_bytes_are_summed_up_without_hiding_a_small_mean(long[] frames, string text)
    {
        var bytes = new FrameBytes();
        // Warm comes before the first Add and must not count as a frame, as the Frames check below
        // shows.
        bytes.Warm();
        foreach (var b in frames) bytes.Add(b);
        var summary = bytes.Summary();
        Assert.Equal(frames.Length, summary.Frames);
        Assert.Equal(text, summary.Text(CultureInfo.InvariantCulture));
    }
}
