namespace Spindle.Platform.Services;

/// <summary>
/// Everything outside the code: log, store, files, web, device, clock, random source, host classes.
/// The app builds one set per run and hands it to the runtime; tests build fakes.
/// </summary>
public sealed class PlatformServices
{
    public required PlatformLog Log { get; init; }
    public required IPreferenceStore Prefs { get; init; }
    public required IPackagedFiles Files { get; init; }
    public required IDataFolder DataFolder { get; init; }
    public required IWebRequests Web { get; init; }
    public required IDeviceInfo Device { get; init; }
    public required IClock Clock { get; init; }
    public required RandomSource Random { get; init; }
    public required HostClassRegistry Hosts { get; init; }
    public required IAppControl App { get; init; }
    /// <summary>Notices for the player; the UI shows them.</summary>
    public Toasts Toasts { get; init; } = new();
}
