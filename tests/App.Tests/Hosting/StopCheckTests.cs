using Spindle.App;
using Spindle.App.Cli;
using Spindle.App.Hosting;
using Spindle.Platform.Services;

namespace App.Tests.Hosting;

public sealed class StopCheckTests
{
    [Fact]
    public void Quit_then_requested_stops_then_levels_then_frames_and_seconds_end_the_run()
    {
        var app = new DesktopAppControl(new PlatformLog(), openLinks: false);
        var control = new RunControl();
        var stats = new RunStats();
        var stop = new StopCheck(new AppOptions { Frames = 100, Seconds = 1, MaxLevels = 2 }, app, control, stats);
        Assert.Null(stop.Reason(59, 59 / 60.0));
        Assert.Equal("seconds", stop.Reason(60, 60 / 60.0));
        Assert.Equal("frames", new StopCheck(new AppOptions { Frames = 100 }, app, control, stats).Reason(100, 10));

        stats.Increment("levels_completed", 2);
        Assert.Equal("max_levels", stop.Reason(1, 0));
        control.RequestStop("bot_stuck");
        control.RequestStop("later");
        Assert.Equal("bot_stuck", stop.Reason(1, 0));
        app.Quit();
        Assert.Equal("quit", stop.Reason(1, 0));
    }
}
