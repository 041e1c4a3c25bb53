using System.Text.Json;
using System.Text.Json.Serialization;
using Spindle.App.Cli;
using Spindle.Platform.Input.Recording;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>
/// What a recorded run started from, the header of its recording: the kind of run, the options that shape it, the
/// seed, the build-setting overrides, the ad sandbox's text, the advert configuration given in place of the packaged
/// one, the device (language, id, clock) and the preferences, and the build that made it.
/// </summary>
public sealed class RecordedRun
{
    public const string HeadlessMode = "headless";
    public const string WindowMode = "window";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        // the header is read by people too (a bug report); nothing here goes into a web page
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>"headless" or "window": the kind of run the app's systems saw (a replay keeps it, whatever its host).</summary>
    public string Mode { get; init; } = HeadlessMode;
    public string Scene { get; init; } = "";
    public int Seed { get; init; }
    /// <summary>A locale that gives the recorded system language.</summary>
    public string Language { get; init; } = "C";
    public long? Frames { get; init; }
    public double? Seconds { get; init; }
    public int? MaxLevels { get; init; }
    public bool Debugger { get; init; }
    /// <summary>The bot played the recorded run; its input is in the frames, so a replay runs without it.</summary>
    public bool Autoplay { get; init; }
    /// <summary>How the bot played (<c>--bot</c>); absent for the exact bot or without one.</summary>
    public string? Bot { get; init; }
    public Dictionary<string, string> Settings { get; init; } = new(StringComparer.Ordinal);
    /// <summary>The ad sandbox file the run read, and its text (null when it could not be read).</summary>
    public string? AdsSandboxFile { get; init; }
    public string? AdsSandbox { get; init; }
    /// <summary>The advert configuration file given in place of the packaged one (--adcfg), and its text (null when it could not be read).</summary>
    public string? AdConfigFile { get; init; }
    public string? AdConfig { get; init; }
    public string? DeviceId { get; init; }
    /// <summary>The device clock at the first frame (100 ns ticks); it then follows the frames.</summary>
    public long ClockStart { get; init; }
    /// <summary>The preference store at the start, in its file's format.</summary>
    public JsonElement Preferences { get; init; }
    public BuildIdentity Build { get; init; } = new("", "", "");

    public bool Headless => Mode == HeadlessMode;

    /// <summary>The latest device clock a recording may start from: a year before the clock's end, which no run reaches.</summary>
    public static readonly long MaxClockStart = new DateTime(9998, 12, 31).Ticks;

    /// <summary>The recorded advert configuration, to be read in place of the packaged one; null when the run read the packaged one.</summary>
    public ReplacedText? RecordedAdConfig => AdConfigFile is null ? null : new ReplacedText(AdConfigFile + " (as recorded)", AdConfig);

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>The header of a recording; <see cref="RecordingException"/> when it is not one.</summary>
    public static RecordedRun FromJson(string json)
    {
        RecordedRun? run;
        try
        {
            run = JsonSerializer.Deserialize<RecordedRun>(json, Json);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // a text that is not valid (an escaped lone surrogate) is named by its place, not by the parser's words
            throw new RecordingException(InvalidPlace(json) is { } place
                ? $"damaged: its header's {place} is not valid text (a lone surrogate)"
                : "damaged: its header is not readable: " + ControlCharacters.Escape(e.Message));
        }
        if (run is null || run.Mode is not (HeadlessMode or WindowMode) || run.Scene.Length == 0 ||
            run.Preferences.ValueKind != JsonValueKind.Object)
            throw new RecordingException("damaged: its header lacks the kind of run, the scene or the preferences");
        if (run.ClockStart < 0 || run.ClockStart > MaxClockStart)
            throw new RecordingException($"damaged: its header's clock_start {run.ClockStart} is not a time from year 1 to 9998");
        if (run.DeviceId is { Length: > 0 } id && !DeviceInfo.IsValid(id))
            throw new RecordingException("damaged: its header's device_id is not one spindle makes (32 hex digits)");
        return run;
    }

    /// <summary>Where the header holds a text that is not valid, or null.</summary>
    private static string? InvalidPlace(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return JsonTexts.FirstInvalid(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// The options of a replay of this run: the recorded ones, with the data folder and the screenshot of the command
    /// line, which may also stop it earlier (--frames, --seconds). The bot stays off; its input is in the frames.
    /// </summary>
    public AppOptions ReplayOptions(AppOptions commandLine)
    {
        var options = new AppOptions
        {
            Headless = Headless,
            Scene = Scene,
            Seed = Seed,
            Language = Language,
            Frames = Min(Frames, commandLine.Frames),
            Seconds = Min(Seconds, commandLine.Seconds),
            MaxLevels = MaxLevels,
            Debugger = Debugger,
            DataDir = commandLine.DataDir,
            Screenshot = commandLine.Screenshot,
            Replay = commandLine.Replay,
            Verbose = commandLine.Verbose,
        };
        foreach (var (key, value) in Settings) options.Settings[key] = value;
        return options;
    }

    /// <summary>The option of <paramref name="commandLine"/> that a replay cannot take (the recording sets it), or null.</summary>
    public static UsageException? ReplayConflict(AppOptions commandLine)
    {
        string? flag = commandLine switch
        {
            { Record: not null } => "--record",
            { Scene: not null } => "--scene",
            { Seed: not null } => "--seed",
            { Language: not null } => "--language",
            { Autoplay: true } => "--autoplay",
            { Bot: not null } => "--bot",
            { MaxLevels: not null } => "--max-levels",
            { AdsSandbox: not null } => "--ads-sandbox",
            { AdConfig: not null } => "--adcfg",
            { Debugger: true } => "--debugger",
            { Bench: true } => "--bench",
            { Settings.Count: > 0 } => "--set",
            _ => null,
        };
        return flag is null ? null : new UsageException(flag, "cannot be combined with --replay: the recording holds the run's options");
    }

    private static T? Min<T>(T? a, T? b) where T : struct, IComparable<T> =>
        a is null ? b : b is null ? a : a.Value.CompareTo(b.Value) <= 0 ? a : b;
}

/// <summary>The build a recording was made with: app version, code (its assemblies) and packaged files.</summary>
public sealed record BuildIdentity(string AppVersion, string Code, string Assets);
