using System.Text;
using System.Text.Json;
using Spindle.Platform.Services;

namespace Spindle.ConfigServer;

/// <summary>How the server misbehaves for testing (an error status, an empty body, a delay), and what becomes of its live A/B test.</summary>
public sealed class ServerControl
{
    public const int MinStatus = 100;
    public const int MaxStatus = 599;
    public const int MaxDelayMs = 600_000;
    /// <summary>A larger control file is not read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public int? Status { get; set; }
    public bool Empty { get; set; }
    public int DelayMs { get; set; }
    /// <summary>The control file's "experiment": weights or a stop; null: the experiment file as it is.</summary>
    public ExperimentControl? Experiment { get; set; }

    /// <summary>
    /// The command-line control, overridden by the control file when it exists, e.g. {"status":500,"empty":true,"delayMs":200}
    /// or {"experiment":{"weights":{"control":1,"b":3}}}.
    /// The file is read only when it is a regular file of at most <see cref="MaxFileBytes"/> (a named pipe is never
    /// waited for); a file that cannot be read, or holds a status outside 100 to 599, is reported in
    /// <paramref name="problem"/> and ignored as a whole.
    /// </summary>
    public ServerControl WithFile(string? path, out string? problem)
    {
        problem = null;
        var merged = new ServerControl { Status = Status, Empty = Empty, DelayMs = DelayMs };
        if (path is null || !(File.Exists(path) || Directory.Exists(path))) return merged;
        try
        {
            using var doc = JsonDocument.Parse(Strict.GetString(RegularFile.ReadAll(path, MaxFileBytes)));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            if (JsonTexts.FirstInvalid(root) is { } bad) throw new FormatException(bad + " is not valid text (a lone surrogate)");
            if (root.TryGetProperty("status", out var s))
            {
                merged.Status = s.ValueKind == JsonValueKind.Null ? null
                    : s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out int status) && status is >= MinStatus and <= MaxStatus ? status
                    : throw new FormatException($"\"status\" must be a whole number from {MinStatus} to {MaxStatus}, or null, not {Shown(s)}");
            }
            if (root.TryGetProperty("empty", out var e)) merged.Empty = e.GetBoolean();
            if (root.TryGetProperty("delayMs", out var d)) merged.DelayMs = Math.Clamp(d.GetInt32(), 0, MaxDelayMs);
            if (root.TryGetProperty("experiment", out var x) && x.ValueKind != JsonValueKind.Null) merged.Experiment = ExperimentControl.Parse(x);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException
                                       or UnauthorizedAccessException or DecoderFallbackException)
        {
            var why = ex is DecoderFallbackException ? "not UTF-8 text" : ex.Message;
            problem = ControlCharacters.Escape("control file " + path + " ignored: " + why);
            return new ServerControl { Status = Status, Empty = Empty, DelayMs = DelayMs };
        }
        return merged;
    }

    private static string Shown(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }
}
