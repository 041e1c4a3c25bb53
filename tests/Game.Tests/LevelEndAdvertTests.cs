using System.Numerics;
using System.Text.Json;
using Game.Tests.App;
using Spindle.App;
using Spindle.App.Levels;
using Spindle.Game;
using Spindle.Platform.Services;

namespace Game.Tests;

/// <summary>
/// The level-end advert asked for directly (the default) or through the SDK's level operations and rules (build setting
/// "levelend_advert"), heard in the analytics of whole headless runs where the bot completes real levels.
/// </summary>
[Collection("Game")]
public sealed class LevelEndAdvertTests
{
    private static List<string> PlayThreeLevels(string route, out string summary)
    {
        var data = Path.Combine(Path.GetTempPath(), "spindle-levelend-" + Guid.NewGuid().ToString("N"));
        ClassWideState.Reset();
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = AppMain.Run(["--headless", "--autoplay", "--max-levels", "3", "--seed", "2", "--seconds", "600",
                "--set", "levelend_advert=" + route, "--data-dir", data], stdout, stderr);
            summary = stdout.ToString().Split('\n').Single(l => l.StartsWith("summary:"));
            Assert.True(code == 0, summary + "\n" + stderr);
            return File.ReadLines(Path.Combine(data, "analytics", "events.jsonl"))
                .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!)
                .Where(e => !e.Contains('-'))   // the ad units' own events
                .ToList();
        }
        finally
        {
            ClassWideState.Reset();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void By_default_every_completion_asks_for_the_advert_and_no_level_is_reported()
    {
        var events = PlayThreeLevels("direct", out var summary);
        Assert.Equal(["ADSHOW_levelend_it_show", "ADSHOW_levelend_it_show", "ADSHOW_levelend_it_show"], events);
        Assert.Contains(" ads_shown=3 ", summary);
    }

    [Fact]
    public void Through_the_level_rules_the_levels_are_reported_and_the_lowest_level_holds_the_first_advert_back()
    {
        // the packaged rules: lowest level 2, interval 1, cooling time 30 s (the bot's levels take longer)
        var events = PlayThreeLevels("level_rules", out var summary);
        string[] Level(int n, bool shown) =>
            ["um_plus_game_level", $"level{n}_enter", "um_plus_game_level", $"level{n}_success", "iner_arrive",
             .. shown ? new[] { "ADSHOW_levelend_it_show", "iner_trigger" } : []];
        Assert.Equal([.. Level(1, false), .. Level(2, true), .. Level(3, true)], events);
        Assert.Contains(" levels_completed=3 ", summary);
        Assert.Contains(" ads_shown=2 ", summary);
    }
}

/// <summary>A death in a level with the level rules on is the level's failure, reported with its duration and no advert.</summary>
[Collection("Game")]
public sealed class LevelFailureReportTests : IDisposable
{
    private readonly AppWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_death_is_reported_as_the_level_failure_only_with_the_level_rules(bool levelRules)
    {
        _w.Runtime.Scenes.Register("Start", rt => rt.CreateObject("AdManager").Attach(new AdManager { useLevelRules = levelRules }));
        new LevelSceneSource(new PackagedFiles(_w.Services.Log), _w.Services.Log).Register(_w.Runtime.Scenes);
        _w.Runtime.LoadScene("Start");
        _w.Frames(1);
        _w.Runtime.LoadScene("5");
        _w.Frames(2);
        var ball = BallManager.instance!;
        DeadlyPad.UnderTheBall(_w.Runtime);
        _w.Input.Click(new Vector2(270, 480));
        _w.Frames(1);
        // the device clock of a run moves with its host's frames; this run has none, so the fall takes 1.5 s by hand
        ((ManualClock)_w.Services.Clock).Advance(TimeSpan.FromSeconds(1.5));
        for (int i = 0; i < 300 && ball.Object.ShownSelf; i++) _w.Frames(1);
        Assert.False(ball.Object.ShownSelf, "the ball did not die");

        var sdk = _w.Log.Messages.Where(m => m.StartsWith("QORVMSG QORVManager adver level", StringComparison.Ordinal)).ToList();
        if (!levelRules)
        {
            Assert.Empty(sdk);
            Assert.DoesNotContain("level5_fail", _w.Events);
            return;
        }
        Assert.Equal("QORVMSG QORVManager adver levelstart level 5", sdk[0]);
        var failure = Assert.Single(sdk, m => m.Contains("levelfailure"));
        var duration = int.Parse(failure.Split(" duration ")[1].Split(' ')[0]);
        Assert.Equal(1500, duration);
        Assert.EndsWith(" ifShowAd False", failure);
        Assert.Equal(["level5_enter", "level5_fail"], _w.Events.Where(e => e!.StartsWith("level5_")));
        Assert.DoesNotContain("iner_arrive", _w.Events);
    }
}
