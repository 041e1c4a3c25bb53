using System.Globalization;
using System.Text.Json;
using Spindle.Platform.Services;

namespace Spindle.Tools.Report;

/// <summary>
/// Reads an events file of the host layer ("analytics/events.jsonl": one JSON object per line with "time", "vendor",
/// "event", "params" and "fields"). A damaged line (not JSON, a value missing or of another kind, text that is not valid,
/// bytes that are not UTF-8, longer than <see cref="MaxLineBytes"/>) is reported once, with its number, and skipped.
/// </summary>
public static class EventLogReader
{
    /// <summary>The texts of a line, checked before they are read.</summary>
    private static readonly string[] TextKeys = ["time", "event", "vendor", "params"];

    /// <summary>A longer line is damaged (the host layer writes a few hundred bytes a line).</summary>
    public const int MaxLineBytes = 64 * 1024;
    /// <summary>A larger events file is not read (about four million events).</summary>
    public const long MaxFileBytes = 1L << 30;

    /// <summary>
    /// The events of a file: only a regular file of at most <see cref="MaxFileBytes"/> is read (a named pipe is refused,
    /// not waited for); <see cref="IOException"/> when it cannot be, as the events are enumerated.
    /// </summary>
    public static IEnumerable<EventRecord> ReadFile(string path, Action<int, string> warn)
    {
        using var stream = RegularFile.OpenRead(path, MaxFileBytes);
        foreach (var record in Read(stream, warn)) yield return record;
    }

    public static IEnumerable<EventRecord> Read(Stream stream, Action<int, string> warn)
    {
        foreach (var (number, line, lineProblem) in TextLines.Read(stream, MaxLineBytes))
        {
            if (line is null)
            {
                warn(number, lineProblem!);
                continue;
            }
            if (line.Trim().Length == 0) continue;
            var record = Parse(line, out var problem);
            if (record is null) warn(number, problem);
            else yield return record with { Line = number };
        }
    }

    /// <summary>One line; null with the problem in plain words when it is damaged.</summary>
    public static EventRecord? Parse(string line, out string problem)
    {
        problem = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(line);
        }
        catch (JsonException)
        {
            problem = "not a complete JSON object";
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }
            // a key that is not valid text would throw when looked up
            foreach (var p in root.EnumerateObject())
            {
                if (!Valid(() => p.Name, out _))
                {
                    problem = NotValid("a key");
                    return null;
                }
            }
            foreach (var key in TextKeys)
            {
                if (root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && !Valid(() => v.GetString()!, out _))
                {
                    problem = NotValid($"\"{key}\"");
                    return null;
                }
            }
            if (!TryText(root, "time", out var timeText) || timeText is null ||
                !DateTimeOffset.TryParse(timeText, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time))
            {
                problem = "no readable \"time\"";
                return null;
            }
            if (!TryText(root, "event", out var name) || name is null)
            {
                problem = "no \"event\" name";
                return null;
            }
            if (!TryText(root, "vendor", out var vendor) || !TryText(root, "params", out var param))
            {
                problem = "\"vendor\" and \"params\" must be text";
                return null;
            }
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("fields", out var f) && f.ValueKind != JsonValueKind.Null)
            {
                if (f.ValueKind != JsonValueKind.Object)
                {
                    problem = "\"fields\" must be an object";
                    return null;
                }
                foreach (var p in f.EnumerateObject())
                {
                    if (!Valid(() => p.Name, out var key))
                    {
                        problem = NotValid("a key of \"fields\"");
                        return null;
                    }
                    if (p.Value.ValueKind != JsonValueKind.String) fields[key] = p.Value.GetRawText();
                    else if (Valid(() => p.Value.GetString()!, out var value)) fields[key] = value;
                    else
                    {
                        problem = NotValid($"\"fields\".\"{ControlCharacters.Escape(key)}\"");
                        return null;
                    }
                }
            }
            else
            {
                // a line without parsed fields: read them from the parameter string
                foreach (var (key, value) in EventLine.ParseFields(param))
                    fields[key] = value?.GetValue<string>() ?? "";
            }
            return new EventRecord(time, vendor, name, fields);
        }
    }

    private static bool TryText(JsonElement obj, string key, out string? text)
    {
        text = null;
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.String) return false;
        text = v.GetString();
        return true;
    }

    /// <summary>The text <paramref name="read"/> gives, or false when it is not valid text (an escaped lone surrogate).</summary>
    private static bool Valid(Func<string> read, out string text)
    {
        try
        {
            text = read();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    private static string NotValid(string place) => place + " is not valid text (a lone surrogate)";
}
