/*
 * Plays packaged levels from start to finish by calling the app's entry point with command-line
 * arguments, then judges the run by its exit code, its summary line and its saved preferences.
 * Each run gets a fixed seed and a data directory of its own, and class-wide state is reset before
 * and after it.
 */
using Spindle.App;
using Spindle.Game;

namespace Game.Tests;

/// <summary>Whole headless runs of packaged levels played by the autoplay bot through the scripted pointer.</summary>
[Collection("Game")]
public sealed class AutoplayRunTests
{
    [Theory]
    [InlineData("1")]
    [InlineData("10")]
    [InlineData("20")]
    [InlineData("33")]
    [InlineData("40")]
    public void The_bot_completes_the_level(string level)
    {
        // The random name keeps saved progress from one run out of the next.
        var data = Path.Combine(Path.GetTempPath(), "spindle-autoplay-" + Guid.NewGuid().ToString("N"));
        ClassWideState.Reset();
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = AppMain.Run(new[] { "--headless", "--autoplay", "--scene", level, "--max-levels", "1", "--seed", "5",
                "--seconds", "600", "--data-dir", data }, stdout, stderr);
            // Single also fails the test when the run prints no summary or more than one.
            var summary = stdout.ToString().Split('\n').Single(l => l.StartsWith("summary:"));
            Assert.True(code == 0, summary + "\n" + stderr);
            Assert.Contains("levels_completed=1 ", summary);
            Assert.Contains("exit=max_levels", summary);
            // The space after the value matters: without it, scene=1 would also match scene=10.
            Assert.Contains($"scene={level} ", summary);
        }
        finally
        {
            ClassWideState.Reset();
            // An IOException while cleaning up, such as a directory that was not created, must not
            // hide the result of the test.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Passing_the_first_five_levels_earns_the_five_diamonds_a_ball_costs()
    {
        var data = Path.Combine(Path.GetTempPath(), "spindle-autoplay-" + Guid.NewGuid().ToString("N"));
        ClassWideState.Reset();
        try
        {
            var stdout = new StringWriter();
            int code = AppMain.Run(new[] { "--headless", "--autoplay", "--max-levels", "5", "--seed", "2", "--seconds", "900", "--data-dir", data },
                stdout, new StringWriter());
            Assert.True(code == 0, stdout.ToString());
            Assert.Contains("levels_completed=5 ", stdout.ToString());
            // The preferences have to be read here, before the finally block deletes the
            // directory.
            var prefs = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))!["entries"]!;
            // the menu sells a ball for exactly five
            Assert.Equal(5, (int)prefs["DiamondScore"]!["int"]!);
        }
        finally
        {
            ClassWideState.Reset();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
