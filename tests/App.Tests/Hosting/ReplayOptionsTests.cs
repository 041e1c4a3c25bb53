/*
 * Checks how RecordedRun.ReplayOptions joins a recording's options with those of the command line,
 * and which flags RecordedRun.ReplayConflict refuses beside a replay. What shaped the recorded run
 * comes from the recording; the data folder, the screenshot and an earlier stop come from the
 * command line.
 */
using Spindle.App.Cli;
using Spindle.App.Hosting;

namespace App.Tests.Hosting;

/// <summary>The options a replay runs with: the recording's, stopped earlier (never later) by the command line's.</summary>
public class ReplayOptionsTests
{
    /// <summary>
    /// The smaller limit wins and null means no limit: 600 with 40 gives 40, 600 with 4000 stays
    /// 600, null with 40 gives 40. Frames and seconds are settled separately, so the last row takes
    /// its frames from the command line and its seconds from the recording.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, null, null)]
    [InlineData(600L, null, null, null, 600L, null)]
    [InlineData(600L, null, 40L, null, 40L, null)]
    [InlineData(600L, null, 4000L, null, 600L, null)]
    [InlineData(null, null, 40L, null, 40L, null)]
    [InlineData(null, 10.0, null, 2.5, null, 2.5)]
    [InlineData(null, 10.0, null, 20.0, null, 10.0)]
    [InlineData(600L, 5.0, 40L, 20.0, 40L, 5.0)]
    public void The_command_line_stops_a_replay_only_earlier(long? frames, double? seconds, long? givenFrames, double? givenSeconds,
        long? expectedFrames, double? expectedSeconds)
    {
        var run = new RecordedRun { Frames = frames, Seconds = seconds };
        var options = run.ReplayOptions(new AppOptions { Frames = givenFrames, Seconds = givenSeconds });
        Assert.Equal((expectedFrames, expectedSeconds), (options.Frames, options.Seconds));
    }

    [Fact]
    public void A_replay_runs_the_recorded_options_without_the_bot_into_the_given_data_folder()
    {
        var run = new RecordedRun
        {
            Mode = RecordedRun.WindowMode, Scene = "3", Seed = 8, Language = "zh_CN.UTF-8", MaxLevels = 2, Debugger = true, Autoplay = true,
            Settings = { ["app_version"] = "9.9" },
        };
        var options = run.ReplayOptions(new AppOptions { Headless = true, DataDir = "d", Screenshot = "s.png", Replay = "r.rec" });

        // The recorded window mode overrides the given Headless, and Autoplay ends up false
        // although it was recorded as true.
        Assert.Equal((false, "3", 8, "zh_CN.UTF-8", 2, true, false), (options.Headless, options.Scene, options.Seed, options.Language,
            options.MaxLevels, options.Debugger, options.Autoplay));
        Assert.Equal(("d", "s.png", "r.rec"), (options.DataDir, options.Screenshot, options.Replay));
        Assert.Equal(new Dictionary<string, string> { ["app_version"] = "9.9" }, options.Settings);
    }

    /// <summary>
    /// Each row sets a single option, so the flag named in the refusal can only come from that one.
    /// </summary>
    public static TheoryData<string, AppOptions> OwnOptions()
    {
        var data = new TheoryData<string, AppOptions>
        {
            { "--record", new AppOptions { Record = "r.rec" } },
            { "--scene", new AppOptions { Scene = "Menu" } },
            { "--seed", new AppOptions { Seed = 2 } },
            { "--language", new AppOptions { Language = "zh" } },
            { "--autoplay", new AppOptions { Autoplay = true } },
            { "--max-levels", new AppOptions { MaxLevels = 1 } },
            { "--ads-sandbox", new AppOptions { AdsSandbox = "s.json" } },
            { "--debugger", new AppOptions { Debugger = true } },
            { "--bench", new AppOptions { Bench = true } },
        };
        // Built apart from the others because its entry goes into the Settings dictionary.
        var set = new AppOptions();
        set.Settings["app_version"] = "2";
        data.Add("--set", set);
        return data;
    }

    [Theory]
    [MemberData(nameof(OwnOptions))]
    public void An_option_the_recording_holds_cannot_be_given_to_a_replay(string flag, AppOptions given)
    {
        var refused = RecordedRun.ReplayConflict(given);
        // The null-conditional access turns a missing refusal into a pair of nulls, so the failure
        // shows the expected flag instead of a NullReferenceException.
        Assert.Equal((flag, "cannot be combined with --replay: the recording holds the run's options"), (refused?.Flag, refused?.Problem));
    }

    [Fact]
    public void A_replay_takes_its_data_folder_screenshot_and_earlier_stops_from_the_command_line()
    {
        // Null means no conflict. Headless is accepted too, although the recorded mode decides.
        Assert.Null(RecordedRun.ReplayConflict(new AppOptions
        {
            Headless = true, DataDir = "d", Screenshot = "s.png", Frames = 10, Seconds = 2, Replay = "r.rec",
        }));
    }
}
