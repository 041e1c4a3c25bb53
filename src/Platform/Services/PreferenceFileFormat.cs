using System.Text;
using System.Text.Json;

namespace Spindle.Platform.Services;

/// <summary>
/// The preference file: {"version":1,"entries":{"key":{"int":3},"other":{"text":"abc"}}}.
/// The kind of each entry is kept, so an int and a text of the same digits stay distinct.
/// </summary>
internal static class PreferenceFileFormat
{
    public const int Version = 1;

    public static byte[] Write(IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("entries");
            foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                if (value.IsInt) w.WriteNumber("int", value.Int);
                else w.WriteString("text", value.Text);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Parse the file; throws <see cref="FormatException"/> naming the problem.</summary>
    public static Dictionary<string, PreferenceValue> Read(byte[] bytes)
    {
        var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON ({e.Message})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("not a JSON object");
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number ||
                !version.TryGetInt32(out var v) || v != Version)
                throw new FormatException("missing or unknown version");
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
                throw new FormatException("missing entries");
            foreach (var entry in entries.EnumerateObject())
            {
                var e = entry.Value;
                if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("int", out var i) &&
                    i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out var n))
                    result[entry.Name] = PreferenceValue.OfInt(n);
                else if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("text", out var t) &&
                         t.ValueKind == JsonValueKind.String)
                    result[entry.Name] = PreferenceValue.OfText(t.GetString()!);
                else
                    throw new FormatException($"entry \"{entry.Name}\" is neither an int nor a text");
            }
        }
        return result;
    }

    internal static readonly UTF8Encoding Utf8 = new(false);
}
