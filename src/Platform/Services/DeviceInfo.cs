/*
 * Supplies facts about the app and the desktop. Language, version and package id are fixed in the
 * constructor, while the device id is resolved at the first read of DeviceId and then kept in
 * memory. That read takes the stored id or, failing that, makes one and writes it through the data
 * folder; I/O and access errors on the way are logged, not thrown.
 */
namespace Spindle.Platform.Services;

/// <summary>
/// The desktop's device and app facts. The device id is a random id kept in the data folder file "device_id"
/// (created on first use), not a hardware id.
/// </summary>
public sealed class DeviceInfo : IDeviceInfo
{
    public const string DeviceIdFile = "device_id";

    private readonly IDataFolder _dataFolder;
    private readonly PlatformLog _log;
    private readonly object _gate = new();
    private string? _deviceId;

    public DeviceInfo(IDataFolder dataFolder, PlatformLog log, string appVersion, string packageId,
        string? languageOverride = null, Func<string, string?>? environment = null)
    {
        _dataFolder = dataFolder;
        _log = log;
        AppVersion = appVersion;
        PackageId = packageId;
        SystemLanguage = languageOverride is not null
            ? SystemLanguageNames.FromLocale(languageOverride)
            : SystemLanguageNames.FromEnvironment(environment ?? Environment.GetEnvironmentVariable);
    }

    public string SystemLanguage { get; }
    public string AppVersion { get; }
    public string PackageId { get; }
    public PlatformKind Platform => PlatformKind.Desktop;

    public string DeviceId
    {
        get
        {
            // The lock spans the file work too, so two threads reading at once cannot each make an
            // id.
            lock (_gate) return _deviceId ??= LoadOrCreateDeviceId();
        }
    }

    private string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(_dataFolder.Path, DeviceIdFile);
        try
        {
            // With nothing at the path, as on a first run, the read is skipped and no warning is
            // logged.
            if (File.Exists(path) || Directory.Exists(path))
            {
                // Trim drops the newline written after the id; with it the text would be 33
                // characters and IsValid would reject it.
                var stored = System.Text.Encoding.UTF8.GetString(RegularFile.ReadAll(path, 4096)).Trim();
                if (IsValid(stored)) return stored;
                _log.Warning($"device id file {path} holds no valid id; making a new one");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"cannot read device id file {path}: {e.Message}");
        }
        // Format "N" gives 32 lower-case hex digits without hyphens, the form IsValid accepts when
        // the id is read back.
        var id = Guid.NewGuid().ToString("N");
        try
        {
            _dataFolder.WriteFile(DeviceIdFile, System.Text.Encoding.ASCII.GetBytes(id + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new id is still returned and kept for this run, even though it was not stored.
            _log.Error($"cannot store device id in {path}: {e.Message}");
        }
        return id;
    }

    /// <summary>Whether <paramref name="id"/> is an id this class makes: 32 lower-case hex digits.</summary>
    public static bool IsValid(string id) =>
        id.Length == 32 && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
