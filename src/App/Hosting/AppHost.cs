using Spindle.App.Cli;
using Spindle.App.Scenes;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>Composes a run: services, runtime and its host (headless or window), scenes, app systems, start scene; then runs the host.</summary>
public static class AppHost
{
    public static int Run(AppOptions options, TextWriter stdout, TextWriter stderr)
    {
        var startupLog = new PlatformLog(new StartupLogSink(stderr));
        // A window run that names no scene opens its window first, while a worker makes the services, collects the
        // scenes and builds the start scene (and paints what the first frames show); the frames then run on this
        // thread. A run with --scene checks the name before any window opens; a headless run does it all in turn.
        if (!options.Headless && options.Scene is null && RunHost.HasDisplay())
        {
            var worker = Task.Run(() =>
            {
                WindowWarmUp.Start();
                var collected = SceneCatalog.Collect(new PackagedFiles(startupLog), startupLog);
                return Compose(options, collected, SceneCatalog.ChooseStart(collected, null), stderr);
            });
            WindowHost.OpenAhead(RunHost.WindowOptionsFor(options));
            Composed ahead;
            try
            {
                ahead = worker.GetAwaiter().GetResult();
            }
            catch
            {
                WindowHost.CloseAhead();
                throw;
            }
            if (ahead.App is null) WindowHost.CloseAhead();
            return Finish(ahead, windowAhead: true, stdout, stderr);
        }

        if (!options.Headless) WindowWarmUp.Start();
        var scenes = SceneCatalog.Collect(new PackagedFiles(startupLog), startupLog);
        if (options.Scene is { } requested && !scenes.Contains(requested))
            return ExitCodes.UsageError(stderr, new UsageException("--scene",
                $"no scene named \"{requested}\" (scenes: {(scenes.Names.Any() ? string.Join(", ", scenes.Names) : "none")})"));
        return Finish(Compose(options, scenes, SceneCatalog.ChooseStart(scenes, options.Scene), stderr), windowAhead: false, stdout, stderr);
    }

    /// <summary>What a run is made of before its first frame; without <see cref="App"/> the run ends with <see cref="ExitCode"/>.</summary>
    private sealed record Composed(AppServices? App, int ExitCode, Runtime? Runtime, GameHost? Host, AppSession? Session,
        string Start, bool Loaded, Exception? Failure);

    /// <summary>The run's services, runtime, host, scenes and systems, with the start scene loaded.</summary>
    private static Composed Compose(AppOptions options, SceneRegistry scenes, string start, TextWriter stderr)
    {
        AppServices app;
        try
        {
            app = AppServices.Create(options, stderr);
        }
        catch (DataFolderInUseException e)
        {
            stderr.WriteLine($"spindle: {e.Message}");
            return new Composed(null, ExitCodes.DataFolderInUse, null, null, null, start, false, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"spindle: cannot use the data folder {options.DataDir ?? "(default)"}: {e.Message}");
            return new Composed(null, ExitCodes.Failed, null, null, null, start, false, null);
        }
        Runtime? runtime = null;
        try
        {
            runtime = new Runtime(app.Services);
            var host = RunHost.Create(options, runtime, app.SimulatedClock);
            SceneCatalog.CopyInto(scenes, runtime.Scenes);
            var session = new AppSession(options, app.Services, app.Settings, runtime);
            foreach (var add in AppSystems.All) add(session);
            return new Composed(app, ExitCodes.Ok, runtime, host, session, start, runtime.LoadScene(start), null);
        }
        catch (Exception e)
        {
            return new Composed(app, ExitCodes.Ok, runtime, null, null, start, false, e);
        }
    }

    /// <summary>Runs the composed run (or reports why it cannot run) and prints the summary.</summary>
    private static int Finish(Composed run, bool windowAhead, TextWriter stdout, TextWriter stderr)
    {
        if (run.App is not { } app) return run.ExitCode;
        var log = app.Services.Log;
        string activeScene = run.Start;
        var stats = run.Runtime?.Stats ?? new RunStats();
        RunResult result;
        try
        {
            if (run.Failure is { } failure)
            {
                if (windowAhead) WindowHost.CloseAhead();
                log.Error($"run failed: {failure}");
                result = new RunResult(0, 0, ExitReasons.Error);
            }
            else if (!run.Loaded)
            {
                if (windowAhead) WindowHost.CloseAhead();
                log.Error($"cannot load the start scene \"{run.Start}\"");
                result = new RunResult(0, 0, ExitReasons.Error);
            }
            else
            {
                app.Services.Prefs.FlushSoon();
                result = RunHost.Run(run.Host!, run.Session!.StopCheck(), stderr);
            }
            if (run.Runtime is not null) activeScene = run.Runtime.ActiveSceneName;
        }
        catch (Exception e)
        {
            if (windowAhead) WindowHost.CloseAhead();
            log.Error($"run failed: {e}");
            result = new RunResult(0, 0, ExitReasons.Error);
        }
        finally
        {
            app.Dispose();
        }

        stdout.WriteLine(RunSummary.Format(activeScene, result.Frames, result.SimSeconds, stats, app.Seed, result.Reason));
        stdout.Flush();
        return result.Failed ? ExitCodes.Failed : ExitCodes.Ok;
    }
}
