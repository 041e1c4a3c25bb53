using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace App.Tests.Cli;

/// <summary>
/// Long headless runs repeat across processes. Each process hashes differently (System.HashCode is seeded per
/// process), so only separate processes show an order that leaks from a hash set into play.
/// </summary>
public sealed class LongRunRepeatTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "spindle-repeat-" + Guid.NewGuid().ToString("N"));

    public LongRunRepeatTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Short answers and shows, so ten minutes of play pass about ten level-end adverts.</summary>
    private const string QuickAds = """
        {"defaults": {"latency": [0.05, 0.3], "autoCloseSeconds": 0.5},
         "networks": {"Unity": {"placements": ["levelend_video", "gethint_rewardedVideo", "splash_video"]}}}
        """;

    /// <summary>A data folder whose levels 1 to 32 are passed: the bot goes on with the tall towers of 33 to 40,
    /// where the ball often lands on two pieces at once.</summary>
    private string DataFolder(string name)
    {
        var dir = Path.Combine(_root, name);
        Directory.CreateDirectory(dir);
        var entries = new JsonObject { ["0"] = new JsonObject { ["text"] = "1" } };
        for (int level = 1; level <= 32; level++) entries[level.ToString()] = new JsonObject { ["text"] = "1" };
        File.WriteAllText(Path.Combine(dir, "prefs.json"), new JsonObject { ["version"] = 1, ["entries"] = entries }.ToJsonString());
        return dir;
    }

    [Fact]
    public async Task Two_long_autoplayed_runs_with_adverts_end_with_one_summary_and_one_analytics_file()
    {
        var sandbox = Path.Combine(_root, "quick-ads.json");
        File.WriteAllText(sandbox, QuickAds);
        var dirs = new[] { DataFolder("a"), DataFolder("b") };
        var runs = dirs.Select(dir => Task.Run(() => SpindleProcess.Run(
            "--headless", "--autoplay", "--seconds", "600", "--seed", "7", "--ads-sandbox", sandbox, "--data-dir", dir))).ToArray();
        var results = await Task.WhenAll(runs);

        var (first, second) = (results[0], results[1]);
        Assert.True(first.Code == 0, first.Err);
        Assert.True(second.Code == 0, second.Err);
        var shown = Regex.Match(first.Out, @" ads_shown=(\d+) ");
        Assert.True(shown.Success && int.Parse(shown.Groups[1].Value) >= 8, first.Out);
        Assert.Equal(first.Out, second.Out);

        var events = dirs.Select(d => File.ReadAllText(Path.Combine(d, "analytics", "events.jsonl"))).ToArray();
        Assert.Contains("ADSHOW_levelend_it_show", events[0]);
        Assert.True(events[0] == events[1], "the analytics files differ");
    }
}
