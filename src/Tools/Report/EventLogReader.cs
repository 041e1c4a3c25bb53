using System.Globalization;
using System.Text.Json;

namespace Spindle.Tools.Report;

/// <summary>
/// Reads an events file of the host layer ("analytics/events.jsonl": one JSON object per line with "time", "vendor",
/// "event", "params" and "fields"). A damaged line is reported once, with its number, and skipped.
/// </summary>
public static class EventLogReader
{
    public static IEnumerable<EventRecord> Read(TextReader reader, Action<int, string> warn)
    {
        int number = 0;
        string? line;
        while ((line = reader.ReadLine()) is not null)
        {
            number++;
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
                    fields[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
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
}
