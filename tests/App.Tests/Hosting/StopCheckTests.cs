/*
 * Checks when StopCheck ends a run and which reason it gives when several apply. Reason is called
 * with made-up frame counts and seconds, so no game runs; the tests change the shared app control,
 * run control and statistics between calls and watch the answer change.
 */
using Spindle.App;
using Spindle.App.Cli;
using Spindle.App.Hosting;
using Spindle.Platform.Input.Recording;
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
        // The limits are met from the weakest to the strongest: 59 frames are 0.98 s and stop
        // nothing, 60 frames are 1 s and stop by time before the 100 frames are reached.
        var stop = new StopCheck(new AppOptions { Frames = 100, Seconds = 1, MaxLevels = 2 }, app, control, stats);
        Assert.Null(stop.Reason(59, 59 / 60.0));
        Assert.Equal("seconds", stop.Reason(60, 60 / 60.0));
        Assert.Equal("frames", new StopCheck(new AppOptions { Frames = 100 }, app, control, stats).Reason(100, 10));
        // a recorded run ends where its recording is full
        var recorded = new StopCheck(new AppOptions { Record = "run.rec" }, app, control, stats);
        Assert.Null(recorded.Reason(RecordingFormat.MaxFrames - 1, 0));
        Assert.Equal("frames", recorded.Reason(RecordingFormat.MaxFrames, 0));

        stats.Increment("levels_completed", 2);
        // Frame 1 at second 0 is far from the other limits, so the answers from here on come from
        // levels, requests and quit.
        Assert.Equal("max_levels", stop.Reason(1, 0));
        control.RequestStop("bot_stuck");
        // The first requested reason is kept; a later request does not replace it.
        control.RequestStop("later");
        Assert.Equal("bot_stuck", stop.Reason(1, 0));
        app.Quit();
        Assert.Equal("quit", stop.Reason(1, 0));
    }

    [Fact]
    public void Enough_levels_wait_for_the_advert_the_last_one_asked_for_but_not_forever_and_no_other_stop_waits()
    {
        var app = new DesktopAppControl(new PlatformLog(), openLinks: false);
        var control = new RunControl();
        var stats = new RunStats();
        bool advertUp = true;
        var stop = new StopCheck(new AppOptions { MaxLevels = 1, Frames = 10_000 }, app, control, stats, () => advertUp);
        stats.Increment("levels_completed");
        // The same reason also arrives as a requested stop, and that must wait for the advert too.
        control.RequestStop("max_levels");
        Assert.Null(stop.Reason(600, 10));
        Assert.Null(stop.Reason(900, 15));
        advertUp = false;
        Assert.Equal("max_levels", stop.Reason(901, 15.02));

        advertUp = true;
        // A new check starts its own wait. The statistics still hold one completed level, so the
        // level limit is met from its first call.
        var stuck = new StopCheck(new AppOptions { MaxLevels = 1 }, app, new RunControl(), stats, () => advertUp);
        Assert.Null(stuck.Reason(600, 10));
        // The wait runs from the first held answer, at 10 s, and gives up once AdvertWaitSeconds
        // have passed although the advert is still up.
        Assert.Equal("max_levels", stuck.Reason(600 + 30 * 60, 10 + StopCheck.AdvertWaitSeconds));

        var frames = new StopCheck(new AppOptions { Frames = 100 }, app, new RunControl(), new RunStats(), () => true);
        Assert.Equal("frames", frames.Reason(100, 100 / 60.0));
    }
}
