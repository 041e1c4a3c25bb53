using Spindle.App.Cli;
using Spindle.App.Scenes;
using Spindle.Platform.Engine;
using Spindle.Platform.Input.Recording;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>
/// Composes a run: services, runtime and its host (headless or window), scenes, app systems, start scene; then runs the
/// host. A recorded run also writes its recording; a replay takes its options and start from a recording and plays its frames.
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
                recordFile = new FileStream(recordPath, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1);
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
            app = AppServices.Create(options, stderr, clockStart, openLinks: !hostOptions.Headless);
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
            if (recorder is not null) RunRecording.End(recorder, options.Record!, result.Reason, summary, app.Services.Log);

        }
        finally
        {
            if (recorder is not null) recorder.Dispose();
            else recordFile?.Dispose();
            app.Dispose();
        }

        stdout.WriteLine(summary);
        stdout.Flush();
        return result.Failed ? ExitCodes.Failed : ExitCodes.Ok;
    }

    /// <summary>Runs the start scene to a stop; the summary line and how the run ended.</summary>
    private static (string Summary, RunResult Result) Play(AppOptions options, AppOptions hostOptions, SceneRegistry scenes, string start,
        AppServices app, Recording? replay, RecordedRun? recorded, RecordingWriter? recorder, TextWriter stderr)
    {
        var services = app.Services;
        var log = services.Log;
        string activeScene = start;
        var stats = new RunStats();
        RunResult result;
        using var interrupt = recorder is not null ? RunRecording.StopOnInterrupt() : null;
        var checkpoints = recorder is not null || replay is not null ? new ReplayCheckpoints(recorder, replay, log) : null;
        try
        {
            var runtime = new Runtime(services);
            stats = runtime.Stats;
            var host = RunHost.Create(hostOptions, runtime, app.SimulatedClock);
            host.Replay = replay;
            host.Recorder = recorder;
            if (replay is not null || recorder is not null) host.HoldsFramesForWebRequests = true;
            if (checkpoints is not null) runtime.AddSystem(checkpoints);
            SceneCatalog.CopyInto(scenes, runtime.Scenes);
            var session = new AppSession(options, services, app.Settings, runtime) { Replaying = recorded };
            interrupt?.StopsRun(session.Control);
            foreach (var add in AppSystems.All) add(session);
            if (!runtime.LoadScene(start))
            {
                log.Error($"cannot load the start scene \"{start}\"");
                result = new RunResult(0, 0, ExitReasons.Error);
            }
            else
            {
                services.Prefs.Flush();
                result = RunHost.Run(host, session.StopCheck(), stderr);
            }
            activeScene = runtime.ActiveSceneName;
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
