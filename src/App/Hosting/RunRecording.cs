using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Spindle.App.Cli;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Input.Recording;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>The app's side of recording a run and of starting a replay as the recorded run started.</summary>
public static class RunRecording
{
    /// <summary>What the run about to start needs to repeat itself.</summary>
    public static RecordedRun Describe(AppOptions options, string startScene, AppServices app)
    {
        var services = app.Services;
        var sandboxFile = AdsSandboxFile(options);
        bool packaged = options.AdsSandbox is null && sandboxFile is not null;
        using var prefs = JsonDocument.Parse(((FilePreferenceStore)services.Prefs).Content());
        return new RecordedRun
        {
            Mode = options.Headless ? RecordedRun.HeadlessMode : RecordedRun.WindowMode,
            Scene = startScene,
            Seed = app.Seed,
            Language = SystemLanguageNames.LocaleOf(services.Device.SystemLanguage),
            Frames = options.Frames,
            Seconds = options.Seconds,
            MaxLevels = options.MaxLevels,
            Debugger = options.Debugger,
            Autoplay = options.Autoplay,
            Bot = options.Autoplay ? options.Bot : null,
            Settings = new Dictionary<string, string>(options.Settings, StringComparer.Ordinal),
            AdsSandboxFile = packaged ? "assets/" + AdSandbox.PackagedSettingsFile : sandboxFile,
            AdsSandbox = sandboxFile is null ? null : ReadText(sandboxFile),
            AdConfigFile = options.AdConfig,
            AdConfig = options.AdConfig is { } adcfg ? ReadAdConfig(adcfg) : null,
            DeviceId = services.Device.DeviceId,
            ClockStart = services.Clock.NowTicks,
            Preferences = prefs.RootElement.Clone(),
            Build = CurrentBuild(app.Settings),
        };
    }

    /// <summary>
    /// Makes the data folder start as the recorded run's did: its preferences and its device id. Refuses (the problem,
    /// else null) a folder that holds others, so a replay never overwrites a player's own.
    /// </summary>
    public static string? StartAsRecorded(AppServices app, RecordedRun run)
    {
        var folder = app.Services.DataFolder;
        var store = (FilePreferenceStore)app.Services.Prefs;
        try
        {
            if (!store.StartFrom(Encoding.UTF8.GetBytes(run.Preferences.GetRawText())))
                return $"the data folder {folder.Path} holds other preferences than the recorded run started with; replay into a new folder (--data-dir)";
        }
        catch (FormatException e)
        {
            return "damaged: its preferences are not readable: " + e.Message;
        }
        if (run.DeviceId is not { Length: > 0 } id) return null;
        var path = Path.Combine(folder.Path, DeviceInfo.DeviceIdFile);
        try
        {
            if (File.Exists(path) || Directory.Exists(path))
                return Encoding.UTF8.GetString(RegularFile.ReadAll(path, 4096)).Trim() == id ? null
                    : $"the data folder {folder.Path} belongs to another device id than the recorded run's; replay into a new folder (--data-dir)";
            folder.WriteFile(DeviceInfo.DeviceIdFile, Encoding.ASCII.GetBytes(id + "\n"));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot set the device id in {folder.Path}: {e.Message}";
        }
    }

    /// <summary>
    /// The file a run records into, made empty; <see cref="IOException"/> when it cannot be (a folder, a named pipe, whose
    /// open would wait for a reader, or a file that cannot be made).
    /// </summary>
    public static FileStream CreateTarget(string path)
    {
        if (RegularFile.NotRegular(path) is { } problem) throw new IOException(problem);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1);
    }

    /// <summary>
    /// Writes the recording's end; a file that could not be written is named in one error line, and the run then
    /// fails (false): it did not write what it was asked to.
    /// </summary>
    public static bool End(RecordingWriter recorder, string path, string reason, string summary, PlatformLog log)
    {
        if (recorder.Finish(reason, summary))
        {
            log.Info($"recording {path}: {recorder.Frames} frames written");
            return true;
        }
        log.Error($"recording {path} could not be written: {recorder.Problem}");
        return false;
    }

    /// <summary>One warning line when the recording was made by another build: the replay may go differently.</summary>
    public static void NoteBuild(RecordedRun run, AppServices app)
    {
        var current = CurrentBuild(app.Settings);
        var differs = new List<string>();
        if (run.Build.AppVersion != current.AppVersion) differs.Add($"app version {run.Build.AppVersion}, here {current.AppVersion}");
        if (run.Build.Code != current.Code) differs.Add("its code");
        if (run.Build.Assets != current.Assets) differs.Add("its packaged files");
        if (differs.Count > 0)
            app.Services.Log.Warning($"replay: the recording was made by another build ({string.Join("; ", differs)}); the run may go differently");
    }

    /// <summary>Says whether the replay went as the recorded run did: the same checkpoints and the same summary.</summary>
    public static void Compare(Recording replay, string summary, bool checkpointsDiffered, PlatformLog log)
    {
        if (summary != replay.Summary) log.Warning($"replay: ended differently from the recording, which ended with \"{replay.Summary}\"");
        else if (!checkpointsDiffered) log.Info("replay: went as the recording did (the same checkpoints at the same frames, the same summary)");
    }

    /// <summary>
    /// While a run is recorded, Ctrl+C and a termination signal stop it after the frame, so its recording is complete;
    /// a second one ends the process as usual (a frame may wait up to a web request's limit).
    /// </summary>
    public static InterruptStop StopOnInterrupt() => new();

    public sealed class InterruptStop : IDisposable
    {
        private readonly List<PosixSignalRegistration> _registrations = new();
        private RunControl? _control;

        internal InterruptStop()
        {
            foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
            {
                try
                {
                    _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                    {
                        if (_control is null || _control.StopRequested) return;
                        context.Cancel = true;
                        _control.RequestStop(ExitReasons.Interrupted);
                    }));
                }
                catch (PlatformNotSupportedException) { }
            }
        }

        public void StopsRun(RunControl control) => _control = control;

        public void Dispose()
        {
            foreach (var r in _registrations) r.Dispose();
        }
    }

    /// <summary>This build: its app version, its assemblies (their module ids; builds are deterministic) and its packaged files.</summary>
    public static BuildIdentity CurrentBuild(BuildSettings settings)
    {
        var code = new StringBuilder();
        foreach (var type in new[] { typeof(RunRecording), typeof(Qorv.QORVManager), typeof(Spindle.Platform.Engine.Runtime) })
            code.Append(type.Assembly.ManifestModule.ModuleVersionId.ToString("N"));
        return new BuildIdentity(settings.AppVersion, Digest(Encoding.ASCII.GetBytes(code.ToString())), AssetsDigest());
    }

    /// <summary>The ad sandbox file a run reads: the given one, else the packaged one when it exists.</summary>
    public static string? AdsSandboxFile(AppOptions options)
    {
        if (options.AdsSandbox is not null) return options.AdsSandbox;
        var packaged = Path.Combine(AdSandboxSetup.DefaultAssetsFolder, AdSandbox.PackagedSettingsFile);
        return File.Exists(packaged) ? packaged : null;
    }

    /// <summary>The text the ad sandbox reads from the file, or null when it cannot (the run then keeps its defaults).</summary>
    private static string? ReadText(string path)
    {
        try
        {
            var text = TextFiles.DecodeUtf8(TextFiles.ReadBounded(path, AdSandbox.MaxSettingsBytes), out long badByte);
            return badByte < 0 ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The advert configuration as the run reads it in place of the packaged one (bad bytes replaced), or null when it cannot.</summary>
    private static string? ReadAdConfig(string path)
    {
        try
        {
            return TextFiles.DecodeUtf8(TextFiles.ReadBounded(path, PackagedFiles.MaxFileBytes), out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string AssetsDigest()
    {
        var root = Spindle.Platform.Services.PackagedFiles.DefaultRoot;
        if (!Directory.Exists(root)) return "";
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            hash.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(root, file).Replace('\\', '/') + "\n"));
            try { hash.AppendData(RegularFile.ReadAll(file, RecordingFormat.MaxFileBytes)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }

    private static string Digest(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];
}
