using System.Text.Json;
using Spindle.Platform.Services;

namespace Spindle.App;

/// <summary>
/// Build settings: the packaged "assets/buildsettings.json", each value overridable with <c>--set key=value</c>.
/// A missing or unreadable file leaves the built-in defaults, with one log line.
/// </summary>
public sealed class BuildSettings
{
    public const string FileName = "buildsettings.json";

    public const string ConfigServerKey = "config_server";
    public const string PackageIdKey = "package_id";
    public const string AppVersionKey = "app_version";
    public const string FeedbackAddressKey = "feedback_address";
    public const string PrivacyLinkKey = "privacy_link";
    public const string ShareSubjectKey = "share_subject";
    public const string ShareBodyKey = "share_body";

    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [ConfigServerKey] = "",
        [PackageIdKey] = "com.tavirel.spindle",
        [AppVersionKey] = "1.0.0",
        [FeedbackAddressKey] = "",
        [PrivacyLinkKey] = "",
        [ShareSubjectKey] = "Spindle",
        [ShareBodyKey] = "",
    };

    private readonly Dictionary<string, string> _values;

    private BuildSettings(Dictionary<string, string> values) => _values = values;

    public IReadOnlyDictionary<string, string> Values => _values;

    public string ConfigServer => Get(ConfigServerKey);
    public string PackageId => Get(PackageIdKey);
    public string AppVersion => Get(AppVersionKey);
    public string FeedbackAddress => Get(FeedbackAddressKey);
    public string PrivacyLink => Get(PrivacyLinkKey);
    public string ShareSubject => Get(ShareSubjectKey);
    public string ShareBody => Get(ShareBodyKey);

    public string Get(string key) => _values.GetValueOrDefault(key, "");

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", FileName);

    /// <summary>Defaults, then the file at <paramref name="path"/> (when it exists), then <paramref name="overrides"/>.</summary>
    public static BuildSettings Load(string? path, IReadOnlyDictionary<string, string>? overrides, PlatformLog? log)
    {
        var values = new Dictionary<string, string>(Defaults, StringComparer.Ordinal);
        path ??= DefaultPath;
        if (File.Exists(path)) ReadFile(path, values, log);
        else log?.Warning($"build settings {path} not found; built-in defaults used");
        if (overrides is not null)
            foreach (var (key, value) in overrides)
            {
                if (!Defaults.ContainsKey(key)) log?.Warning($"build setting \"{key}\" is not one the app knows; kept as given");
                values[key] = value;
            }
        return new BuildSettings(values);
    }

    private static void ReadFile(string path, Dictionary<string, string> values, PlatformLog? log)
    {
        Dictionary<string, string> read;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log?.Error($"build settings {path}: not a JSON object; built-in defaults used");
                return;
            }
            read = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    log?.Error($"build settings {path}: \"{p.Name}\" must be a string, found {p.Value.ValueKind}; default kept");
                    continue;
                }
                read[p.Name] = p.Value.GetString()!;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Error($"build settings {path}: {e.Message}; built-in defaults used");
            return;
        }
        foreach (var (k, v) in read) values[k] = v;
    }

    /// <summary>Hands the settings the SDK reads to it (the configuration server address).</summary>
    public void ApplyToSdk() => Qorv.QORVUtil.ConfigServerAddress = ConfigServer;
}
