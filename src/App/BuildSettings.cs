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
    /// <summary>How a completed level asks for the level-end advert: <see cref="LevelEndDirect"/> or <see cref="LevelEndByLevelRules"/>.</summary>
    public const string LevelEndAdvertKey = "levelend_advert";
    /// <summary>Every completion asks the SDK to show the advert (or load it); the level rules of the configuration play no part.</summary>
    public const string LevelEndDirect = "direct";
    /// <summary>The game reports level start, success and failure to the SDK, and the level rules decide whether the advert shows.</summary>
    public const string LevelEndByLevelRules = "level_rules";
    public static readonly string[] LevelEndValues = [LevelEndDirect, LevelEndByLevelRules];

    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [ConfigServerKey] = "",
        [PackageIdKey] = "com.tavirel.spindle",
        [AppVersionKey] = "1.0.0",
        [FeedbackAddressKey] = "",
        [PrivacyLinkKey] = "",
        [ShareSubjectKey] = "Spindle",
        [ShareBodyKey] = "",
        [LevelEndAdvertKey] = LevelEndDirect,
    };

    private readonly Dictionary<string, string> _values;

    /// <summary>
    /// Keeps the dictionary without copying it. Load, the one caller, hands over a dictionary it
    /// has just built and does not touch again.
    /// </summary>
    private BuildSettings(Dictionary<string, string> values) => _values = values;

    public IReadOnlyDictionary<string, string> Values => _values;

    public string ConfigServer => Get(ConfigServerKey);
    public string PackageId => Get(PackageIdKey);
    public string AppVersion => Get(AppVersionKey);
    public string FeedbackAddress => Get(FeedbackAddressKey);
    public string PrivacyLink => Get(PrivacyLinkKey);
    public string ShareSubject => Get(ShareSubjectKey);
    public string ShareBody => Get(ShareBodyKey);
    /// <summary>True when the level-end advert goes through the SDK's level operations and rules.</summary>
    public bool LevelEndAdvertByRules => Get(LevelEndAdvertKey) == LevelEndByLevelRules;

    /// <summary>
    /// A key without a value gives "" rather than null or an exception, so callers test for empty
    /// text.
    /// </summary>
    public string Get(string key) => _values.GetValueOrDefault(key, "");

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", FileName);

    /// <summary>A build settings file larger than this is not read.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Defaults, then the file at <paramref name="path"/> (when it exists), then <paramref name="overrides"/>.</summary>
    public static BuildSettings Load(string? path, IReadOnlyDictionary<string, string>? overrides, PlatformLog? log)
    {
        var values = new Dictionary<string, string>(Defaults, StringComparer.Ordinal);
        path ??= DefaultPath;
        if (File.Exists(path) || Directory.Exists(path))
        {
            foreach (var (place, problem) in ReadFile(path, values))
                log?.Error($"build settings {path}: {(place == "$" ? "" : place + " ")}{problem}");
        }
        else log?.Warning($"build settings {path} not found; built-in defaults used");
        if (overrides is not null)
            foreach (var (key, value) in overrides)
            {
                if (!Defaults.ContainsKey(key)) log?.Warning($"build setting \"{key}\" is not one the app knows; kept as given");
                if (ValueProblem(key, value) is { } wrong) log?.Error($"build setting \"{key}\" {wrong}; \"{values[key]}\" kept");
                else values[key] = value;
            }
        return new BuildSettings(values);
    }

    /// <summary>
    /// Reads the file into <paramref name="values"/> and returns its problems (place, problem): a file that cannot
    /// be read as a JSON object leaves every value; a value that is not a string of valid text leaves that one.
    /// </summary>
    public static List<(string Place, string Problem)> ReadFile(string path, Dictionary<string, string> values)
    {
        var problems = new List<(string, string)>();
        string text;
        try
        {
            // The limit is 1 << 20 = 1,048,576 bytes.
            var bytes = TextFiles.ReadBounded(path, MaxFileBytes);
            text = TextFiles.DecodeUtf8(bytes, out var badByte);
            // A value of 0 or more is the position of the first bad byte, so 0 is already a
            // failure. Returning here keeps the damaged text away from the JSON parser and leaves
            // the values as they came in.
            if (badByte >= 0)
            {
                problems.Add(("$", $"not UTF-8 text (byte {badByte}); built-in defaults used"));
                return problems;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(("$", $"{e.Message}; built-in defaults used"));
            return problems;
        }
        return ReadText(text, values);
    }

    /// <summary>As <see cref="ReadFile"/>, for the file's text.</summary>
    public static List<(string Place, string Problem)> ReadText(string text, Dictionary<string, string> values)
    {
        var problems = new List<(string, string)>();
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add(("$", "not a JSON object; built-in defaults used"));
                return problems;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException)
                {
                    problems.Add(("$", "a key is not valid text (a lone surrogate escape); it is left out"));
                    continue;
                }
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    problems.Add(($"\"{name}\"", $"must be a string, found {p.Value.ValueKind}; default kept"));
                    continue;
                }
                try { read[name] = p.Value.GetString()!; }
                catch (InvalidOperationException)
                {
                    problems.Add(($"\"{name}\"", "not valid text (a lone surrogate escape); default kept"));
                }
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            problems.Add(("$", $"{FirstLine(e.Message)}; built-in defaults used"));
            return problems;
        }
        foreach (var (k, v) in read)
        {
            if (ValueProblem(k, v) is { } wrong) problems.Add(($"\"{k}\"", $"{wrong}; \"{values[k]}\" used"));
            else values[k] = v;
        }
        if (read.TryGetValue(FeedbackAddressKey, out var address) && FeedbackAddressProblem(address) is { } bad)
            problems.Add(($"\"{FeedbackAddressKey}\"", bad));
        return problems;
    }

    /// <summary>Why a setting cannot take this value, or null; only settings with a fixed set of values refuse any.</summary>
    public static string? ValueProblem(string key, string value) =>
        key == LevelEndAdvertKey && Array.IndexOf(LevelEndValues, value) < 0
            ? $"must be \"{LevelEndDirect}\" or \"{LevelEndByLevelRules}\", not \"{value}\""
            : null;

    /// <summary>Whether a build settings file's text routes the level-end advert through the level rules (as a run would read it).</summary>
    public static bool LevelRulesIn(string text)
    {
        var values = new Dictionary<string, string>(Defaults, StringComparer.Ordinal);
        ReadText(text, values);
        return values[LevelEndAdvertKey] == LevelEndByLevelRules;
    }

    /// <summary>Why the feedback mail could not be opened with this address, or null.</summary>
    public static string? FeedbackAddressProblem(string address) =>
        address.Length == 0 ? null : DesktopAppControl.RefusalReason(HostLayer.DesktopHostClass.MailtoLink(address, null, null));

    /// <summary>
    /// Keeps a problem to one log line: "a\r\nb" becomes "a".
    /// </summary>
    private static string FirstLine(string message)
    {
        int nl = message.IndexOf('\n');
        return nl < 0 ? message : message[..nl].TrimEnd('\r');
    }

    /// <summary>Hands the settings the SDK reads to it (the configuration server address).</summary>
    public void ApplyToSdk() => Qorv.QORVUtil.ConfigServerAddress = ConfigServer;
}
