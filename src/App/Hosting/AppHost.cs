using Spindle.App.Cli;
using Spindle.App.Scenes;
using Spindle.Platform.Engine;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>Composes a run: services, runtime and its host (headless or window), scenes, app systems, start scene; then runs the host.</summary>
public static class AppHost
{
    public static int Run(AppOptions options, TextWriter stdout, TextWriter stderr)
    {
        var startupLog = new PlatformLog(new StartupLogSink(stderr));
        var scenes = SceneCatalog.Collect(new PackagedFiles(startupLog), startupLog);
        if (options.Scene is { } requested && !scenes.Contains(requested))
            return ExitCodes.UsageError(stderr, new UsageException("--scene", $"no scene named \"{requested}\"" +
                (Suggestions.Closest(requested, scenes.Names) is { } near ? $" (did you mean {near}?)"
                    : $" (scenes: {(scenes.Names.Any() ? string.Join(", ", scenes.Names) : "none")})")));
        var start = SceneCatalog.ChooseStart(scenes, options.Scene);

        AppServices app;
        try
        {
            app = AppServices.Create(options, stderr);
        }
        catch (DataFolderInUseException e)
        {
            stderr.WriteLine($"spindle: {e.Message}");
            return ExitCodes.DataFolderInUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"spindle: cannot use the data folder {options.DataDir ?? "(default)"}: {e.Message}");
            return ExitCodes.Failed;
        }

        var services = app.Services;
        var log = services.Log;
        string activeScene = start;
        var stats = new RunStats();
        RunResult result;
        try
        {
            var runtime = new Runtime(services);
            stats = runtime.Stats;
            var host = RunHost.Create(options, runtime, app.SimulatedClock);
            SceneCatalog.CopyInto(scenes, runtime.Scenes);
            var session = new AppSession(options, services, app.Settings, runtime);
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
        finally
        {
            app.Dispose();
        }

        stdout.WriteLine(RunSummary.Format(activeScene, result.Frames, result.SimSeconds, stats, app.Seed, result.Reason));
        stdout.Flush();
        return result.Failed ? ExitCodes.Failed : ExitCodes.Ok;
    }
}
