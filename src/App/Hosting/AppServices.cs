using Spindle.App.Cli;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>Builds the platform services of a run and releases what they hold at its end.</summary>
public sealed class AppServices : IDisposable
{
    /// <summary>Start of the simulated clock of headless runs (fixed, so runs repeat).</summary>
    public const long HeadlessClockStart = 638_000_000_000_000_000;

    /// <summary>The packaged advert configuration, which --adcfg replaces.</summary>
    public const string AdConfigFile = "adcfg.json";

    private readonly List<IDisposable> _owned = new();

    private AppServices(PlatformServices services, BuildSettings settings, ManualClock? simulatedClock, int seed)
    {
        Services = services;
        Settings = settings;
        SimulatedClock = simulatedClock;
        Seed = seed;
    }

    public PlatformServices Services { get; }
    public BuildSettings Settings { get; }
    /// <summary>Where the run prints what it reports besides its log (the bench table).</summary>
    public TextWriter Output { get; set; } = Console.Out;
    /// <summary>The device clock the frames advance (headless, recorded and replayed runs); null: the system clock.</summary>
    public ManualClock? SimulatedClock { get; }
    public int Seed { get; }

    /// <summary>Throws <see cref="DataFolderInUseException"/> when another process holds the data folder.</summary>
    /// <param name="deviceClockStart">Start of a device clock that follows the frames; null: the headless start in a
    /// headless run, else the system clock.</param>
    /// <param name="openLinks">Whether links open in the desktop's browser; null: in a window run.</param>
    /// <param name="replaying">The recorded run a replay repeats: its recorded advert configuration is read in place of the packaged one.</param>
    public static AppServices Create(AppOptions options, TextWriter stderr, long? deviceClockStart = null, bool? openLinks = null,
        RecordedRun? replaying = null)
    {
        var log = new PlatformLog(options.Verbose ? new StderrLogSink(stderr) : new FilteredLogSink(new StderrLogSink(stderr), StderrRule.Shows));
        var dataFolder = new DataFolder(options.DataDir);
        dataFolder.EnsureExists();
        var owned = new List<IDisposable>();
        try
        {
            var fileSink = new FileLogSink(dataFolder.Path);
            owned.Add(fileSink);
            log.AddSink(fileSink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot open the log file in {dataFolder.Path}: {e.Message}");
        }

        FilePreferenceStore prefs;
        try
        {
            prefs = new FilePreferenceStore(dataFolder.Path, log);
        }
        catch
        {
            foreach (var o in owned) o.Dispose();
            throw;
        }
        owned.Add(prefs);
        var web = new HttpWebRequests(log);
        owned.Add(web);

        int seed = options.Seed ?? (int)(DateTime.UtcNow.Ticks & 0x7FFFFFFF);
        log.Info($"random seed {seed}" + (options.Seed is null ? " (from the time; pass --seed to repeat this run)" : ""));
        deviceClockStart ??= options.Headless ? HeadlessClockStart : null;
        ManualClock? simulated = deviceClockStart is { } clockStart ? new ManualClock(clockStart) : null;

        var settings = BuildSettings.Load(null, options.Settings, log);
        settings.ApplyToSdk();
        var device = new DeviceInfo(dataFolder, log, settings.AppVersion, settings.PackageId, options.Language);

        var toasts = new Toasts();
        var services = new PlatformServices
        {
            Log = log,
            Prefs = prefs,
            Files = new PackagedFiles(log, replaced: options.AdConfig is { } adcfg
                    ? new Dictionary<string, string> { [AdConfigFile] = Path.GetFullPath(adcfg) } : null,
                replacedTexts: replaying?.RecordedAdConfig is { } recorded
                    ? new Dictionary<string, ReplacedText> { [AdConfigFile] = recorded } : null),
            DataFolder = dataFolder,
            Web = web,
            Device = device,
            Clock = simulated is not null ? simulated : new SystemClock(),
            Random = new RandomSource(seed),
            Hosts = new HostClassRegistry(log),
            App = new DesktopAppControl(log, openLinks: openLinks ?? !options.Headless, outcome: o => toasts.Post(HostLayer.LinkNotices.For(o))),
            Toasts = toasts,
        };
        Spindle.App.HostLayer.DesktopHostClass.Install(services.Hosts, services);
        log.Info($"data folder {dataFolder.Path}, language {device.SystemLanguage}");
        var result = new AppServices(services, settings, simulated, seed);
        result._owned.AddRange(owned);
        return result;
    }

    public void Dispose()
    {
        try { Services.Prefs.Flush(); }
        catch (Exception e) { Services.Log.Error($"cannot write preferences at exit: {e.Message}"); }
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            try { _owned[i].Dispose(); }
            catch (Exception) { /* releasing at exit; nothing more to do */ }
        }
        _owned.Clear();
    }
}
