using System.Text.Json;

namespace Spindle.ConfigServer;

/// <summary>How the server misbehaves for testing: an error status, an empty body, a delay.</summary>
public sealed class ServerControl
{
    public int? Status { get; set; }
    public bool Empty { get; set; }
    public int DelayMs { get; set; }

    /// <summary>
    /// The command-line control, overridden by the control file when it exists, e.g. {"status":500,"empty":true,"delayMs":200}.
    /// An unreadable file is reported in <paramref name="problem"/> and ignored.
    /// </summary>
    public ServerControl WithFile(string? path, out string? problem)
    {
        problem = null;
        var merged = new ServerControl { Status = Status, Empty = Empty, DelayMs = DelayMs };
        if (path is null || !File.Exists(path)) return merged;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            if (root.TryGetProperty("status", out var s))
                merged.Status = s.ValueKind == JsonValueKind.Null ? null : s.GetInt32();
            if (root.TryGetProperty("empty", out var e)) merged.Empty = e.GetBoolean();
            if (root.TryGetProperty("delayMs", out var d)) merged.DelayMs = Math.Clamp(d.GetInt32(), 0, 600_000);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException)
        {
            problem = "control file " + path + " ignored: " + ex.Message;
            return new ServerControl { Status = Status, Empty = Empty, DelayMs = DelayMs };
        }
        return merged;
    }
}
