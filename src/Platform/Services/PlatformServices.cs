namespace Spindle.Platform.Services;

/// <summary>
/// Everything outside the code: log, store, files, web, device, clock, random source, host classes.
/// The app installs one set at start; tests install fakes. Static code (the SDK) reads <see cref="Current"/>.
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

    private static PlatformServices? _current;

    public static PlatformServices Current
    {
        get => _current ?? throw new InvalidOperationException("platform services are not installed");
        set => _current = value;
    }

    public static bool IsInstalled => _current is not null;
}
