using Spindle.App.Cli;
using Spindle.App.Scenes;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Input.Recording;
using Spindle.Platform.Services;
using Spindle.Tools.Output;

namespace Spindle.App.Hosting;

/// <summary>
/// Runs the app: makes the services, has <see cref="RunComposer"/> compose the run (runtime and its host, headless or
/// window, scenes, app systems, start scene), then runs the host. A recorded run also writes its recording; a replay
/// takes its options and start from a recording and plays its frames.
/// A window run that names no scene and neither records nor replays opens its window first, while a worker makes the
/// services, collects the scenes and builds the start scene (and paints what the first frames show); its frames then
/// run on the calling thread, in that window.
/// </summary>
public static class AppHost
{
    public static int Run(AppOptions options, TextWriter stdout, TextWriter stderr)
    {
        // the command line decides how the run is hosted; a replay's other options come from its recording
        var hostOptions = options;
        Recording? replay = null;
        RecordedRun? recorded = null;
        if (options.Replay is { } replayPath)
        {
            if (RecordedRun.ReplayConflict(options) is { } conflict) return ExitCodes.UsageError(stderr, conflict);
            try
            {
                replay = RecordingReader.ReadFile(replayPath);
                recorded = RecordedRun.FromJson(replay.Header);
            }
            catch (RecordingException e)
            {
                stderr.WriteLine($"spindle: --replay {replayPath}: {e.Message}");
                return ExitCodes.Usage;
            }
            options = recorded.ReplayOptions(options);
        }

        var startupLog = new PlatformLog(new StartupLogSink(stderr));
        if (replay is null && options.Record is null && !options.Headless && options.Scene is null && RunHost.HasDisplay())
            return RunWithWindowAhead(options, startupLog, stdout, stderr);
        if (!options.Headless) WindowWarmUp.Start();
        var scenes = SceneCatalog.Collect(new PackagedFiles(startupLog), startupLog);
        if (options.Scene is { } requested && !scenes.Contains(requested))
            return ExitCodes.UsageError(stderr, new UsageException(recorded is null ? "--scene" : "--replay", $"no scene named \"{requested}\"" +
                (Suggestions.Closest(requested, scenes.Names) is { } near ? $" (did you mean {near}?)"
                    : $" (scenes: {(scenes.Names.Any() ? string.Join(", ", scenes.Names) : "none")})")));
        var start = SceneCatalog.ChooseStart(scenes, options.Scene);

        FileStream? recordFile = null;
        if (options.Record is { } recordPath)
        {
            try
            {
                recordFile = RunRecording.CreateTarget(recordPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"spindle: --record {recordPath}: cannot write it: {e.Message}");
                return ExitCodes.Usage;
            }
        }

        AppServices app;
        try
        {
            // a recorded or replayed window run has a device clock that follows its frames, like a headless one
            long? clockStart = recorded?.ClockStart ?? (options.Record is not null && !options.Headless ? DateTime.Now.Ticks : null);
            app = AppServices.Create(options, stderr, clockStart, openLinks: !hostOptions.Headless, replaying: recorded);
            app.Output = stdout;
        }
        catch (DataFolderInUseException e)
        {
            recordFile?.Dispose();
            stderr.WriteLine($"spindle: {e.Message}");
            return ExitCodes.DataFolderInUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            recordFile?.Dispose();
            stderr.WriteLine($"spindle: cannot use the data folder {options.DataDir ?? "(default)"}: {e.Message}");
            return ExitCodes.Failed;
        }

        RecordingWriter? recorder = null;
        string summary;
        RunResult result;
        bool written = true;
        try
        {
            if (recorded is not null && RunRecording.StartAsRecorded(app, recorded) is { } refused)
            {
                stderr.WriteLine($"spindle: --replay {options.Replay}: {refused}");
                return ExitCodes.Usage;
            }
            if (recordFile is not null)
                recorder = new RecordingWriter(recordFile, RunRecording.Describe(options, start, app).ToJson(), fixedStep: options.Headless);
            if (recorded is not null) RunRecording.NoteBuild(recorded, app);
            (summary, result) = Play(options, hostOptions, scenes, start, app, replay, recorded, recorder, stderr);
            if (recorder is not null) written = RunRecording.End(recorder, options.Record!, result.Reason, summary, app.Services.Log);
        }
        finally
        {
            if (recorder is not null) recorder.Dispose();
            else recordFile?.Dispose();
            app.Dispose();
        }

        stdout.WriteLine(summary);
        stdout.Flush();
        return ExitCodes.Of(result, written);
    }

    /// <summary>The plain window run: the window opens while a worker prepares the run; the frames run here.</summary>
    private static int RunWithWindowAhead(AppOptions options, PlatformLog startupLog, TextWriter stdout, TextWriter stderr)
    {
        var worker = Task.Run(() =>
        {
            // the scenes (the level file) and the services (the data folder, the preferences) are made side by side
            var collecting = Task.Run(() =>
            {
                WindowWarmUp.Start();
                return SceneCatalog.Collect(new PackagedFiles(startupLog), startupLog);
            });
            AppServices app;
            try
            {
                app = AppServices.Create(options, stderr, deviceClockStart: null, openLinks: true);
                app.Output = stdout;
            }
            catch (DataFolderInUseException e)
            {
                stderr.WriteLine($"spindle: {e.Message}");
                return ((AppServices?)null, (Prepared?)null, ExitCodes.DataFolderInUse);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"spindle: cannot use the data folder {options.DataDir ?? "(default)"}: {e.Message}");
                return (null, null, ExitCodes.Failed);
            }
            SceneRegistry scenes;
            try
            {
                scenes = collecting.GetAwaiter().GetResult();
            }
            catch
            {
                app.Dispose();
                throw;
            }
            var start = SceneCatalog.ChooseStart(scenes, null);
            return (app, Prepare(options, options, scenes, start, app, null, null, null), ExitCodes.Ok);
        });
        WindowHost.OpenAhead(RunHost.WindowOptionsFor(options));
        (AppServices? App, Prepared? Run, int Exit) ready;
        try
        {
            ready = worker.GetAwaiter().GetResult();
        }
        catch
        {
            WindowHost.CloseAhead();
            throw;
        }
        if (ready.App is not { } app || ready.Run is not { } prepared)
        {
            WindowHost.CloseAhead();
            return ready.Exit;
        }
        string summary;
        RunResult result;
        try
        {
            (summary, result) = Finish(prepared, app, null, stderr);
        }
        finally
        {
            WindowHost.CloseAhead();
            app.Dispose();
        }
        stdout.WriteLine(summary);
        stdout.Flush();
        return ExitCodes.Of(result);
    }

    /// <summary>A run made ready to play: composed with the start scene loaded, or why it is not.</summary>
    private sealed record Prepared(string Start, ComposedRun? Run, Exception? Failure, RunRecording.InterruptStop? Interrupt,
        ReplayCheckpoints? Checkpoints);

    /// <summary>Runs the start scene to a stop; the summary line and how the run ended.</summary>
    private static (string Summary, RunResult Result) Play(AppOptions options, AppOptions hostOptions, SceneRegistry scenes, string start,
        AppServices app, Recording? replay, RecordedRun? recorded, RecordingWriter? recorder, TextWriter stderr) =>
        Finish(Prepare(options, hostOptions, scenes, start, app, replay, recorded, recorder), app, replay, stderr);

    /// <summary>The run composed, with the start scene loaded (a failure is kept for the run).</summary>
    private static Prepared Prepare(AppOptions options, AppOptions hostOptions, SceneRegistry scenes, string start,
        AppServices app, Recording? replay, RecordedRun? recorded, RecordingWriter? recorder)
    {
        var interrupt = recorder is not null ? RunRecording.StopOnInterrupt() : null;
        var checkpoints = recorder is not null || replay is not null ? new ReplayCheckpoints(recorder, replay, app.Services.Log) : null;
        var control = new RunControl();
        interrupt?.StopsRun(control);
        try
        {
            var run = RunComposer.Compose(RunPlan.For(app, options, hostOptions.Headless ? RunHostKind.Headless : RunHostKind.Window) with
            {
                Scenes = scenes,
                Start = start,
                Control = control,
                Replaying = recorded,
                Replay = replay,
                Recorder = recorder,
                Checkpoints = checkpoints,
            });
            return new Prepared(start, run, null, interrupt, checkpoints);
        }
        catch (Exception e)
        {
            return new Prepared(start, null, e, interrupt, checkpoints);
        }
    }

    /// <summary>Plays a prepared run to a stop; the summary line and how the run ended.</summary>
    private static (string Summary, RunResult Result) Finish(Prepared run, AppServices app, Recording? replay, TextWriter stderr)
    {
        var services = app.Services;
        var log = services.Log;
        string activeScene = run.Start;
        var stats = run.Run?.Runtime.Stats ?? new RunStats();
        RunResult result;
        using var interrupt = run.Interrupt;
        var checkpoints = run.Checkpoints;
        try
        {
            if (run.Run is not { } composed)
            {
                // a run the composer refused says what it lacks in one line; anything else keeps its trace
                log.Error(run.Failure is RunCompositionException refused ? refused.Message : $"run failed: {run.Failure}");
                result = new RunResult(0, 0, ExitReasons.Error);
            }
            else
            {
                if (!composed.Started)
                {
                    log.Error($"cannot load the start scene \"{run.Start}\"");
                    result = new RunResult(0, 0, ExitReasons.Error);
                }
                else
                {
                    services.Prefs.FlushSoon();
                    result = RunHost.Run(composed.Host!, composed.Session.StopCheck(), stderr);
                }
                activeScene = composed.Runtime.ActiveSceneName;
                composed.Runtime.GetSystem<SelfCheckAfterFirstFrame>()?.Complete();
            }
        }
        catch (Exception e)
        {
            log.Error($"run failed: {e}");
            result = new RunResult(0, 0, ExitReasons.Error);
        }
        var summary = RunSummary.Format(activeScene, result.Frames, result.SimSeconds, stats, app.Seed, result.Reason);
        if (replay is not null && checkpoints is not null)
        {
            checkpoints.RunEnded();
            RunRecording.Compare(replay, summary, checkpoints.WentDifferently, log);
        }
        return (summary, result);
    }
}
