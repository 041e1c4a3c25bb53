/*
 * Runs the game as a separate headless process and judges it by exit code, summary line and
 * analytics file. One test expects ads and their reports from the demo scene; the other gives the
 * sandbox settings under which no ad loads and expects play to go on regardless.
 */
using System.Text.Json.Nodes;

namespace App.Tests.Ads;

/// <summary>The ads demo scene load-and-shows every start-up position and the level-end placement headless.</summary>
public sealed class AdsDemoRunTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "spindle-ads-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Every_network_shows_ads_and_the_analytics_file_holds_their_reports()
    {
        var run = SpindleProcess.Run("--headless", "--scene", "AdsDemo", "--seconds", "80", "--seed", "3", "--data-dir", _data);
        Assert.True(run.Code == 0, run.Err);
        // The spaces on both sides pin the whole field, so only a count of exactly zero matches.
        Assert.DoesNotContain(" ads_shown=0 ", run.Out);

        // Each line is a JSON object, reduced to its event and event-name. A set ignores order and
        // repeats, and an event without that field gets a null name.
        var reports = File.ReadLines(Path.Combine(_data, "analytics", "events.jsonl"))
            .Select(l => JsonNode.Parse(l)!)
            .Select(o => (Event: (string)o["event"]!, Name: (string?)o["fields"]?["event-name"]))
            .ToHashSet();
        foreach (var network in new[] { "Admob", "TopOn" })
            foreach (var name in new[] { "request", "onAdReady", "onAdShow", "onAdClosed" })
                Assert.Contains((network + "-Interstitial", (string?)name), reports);
        foreach (var name in new[] { "onAdReady", "onAdShow", "onAdClosed" })
            Assert.Contains(("Unity-Interstitial", (string?)name), reports);
        Assert.Contains(("TopOn-RewardVideo", (string?)"onAdRewarded"), reports);
    }

    [Theory]
    [InlineData("{\"defaults\":{\"fillRate\":0}}")]
    [InlineData("{\"defaults\":{\"errorRate\":1}}")]
    public void With_no_fill_or_only_errors_a_level_still_completes(string sandbox)
    {
        // The folder must exist before the settings file is written; the game's own data goes into
        // a subfolder beside it.
        Directory.CreateDirectory(_data);
        var file = Path.Combine(_data, "sandbox.json");
        File.WriteAllText(file, sandbox);
        var run = SpindleProcess.Run("--headless", "--autoplay", "--max-levels", "2", "--seed", "4",
            "--ads-sandbox", file, "--data-dir", Path.Combine(_data, "run"));
        Assert.True(run.Code == 0, run.Err);
        // Both levels must finish with no ad shown, so waiting for an ad cannot hold up play.
        Assert.Contains(" levels_completed=2 ", run.Out);
        Assert.Contains(" ads_shown=0 ", run.Out);
        Assert.DoesNotContain("threw", run.Err);
    }
}
