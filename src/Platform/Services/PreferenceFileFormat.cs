/*
 * Converts the preference entries to and from indented JSON bytes. Write emits a version and one
 * object per key; Read parses the bytes, lets ReadRoot check them and fill a dictionary, and turns
 * parsing and text failures into FormatException. One bad entry rejects the whole file, so no
 * partial result is returned. IsWritable and Printable deal with text holding unpaired surrogates,
 * for checking and for log lines.
 */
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
        // The writer's own using block ends before ToArray, because disposing it flushes the last
        // buffered JSON into the stream.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("entries");
            // Ordinal sorting makes the output depend only on the entries, not on the order they
            // arrive in or on the culture.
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
        // The strings put in the result are independent of the document, so it can be disposed
        // before returning.
        using (doc)
        {
            try
            {
                ReadRoot(doc.RootElement, result);
            }
            catch (InvalidOperationException)
            {
                // Reading a name or string that cannot be decoded raises
                // InvalidOperationException, although the JSON syntax itself parsed.
                throw new FormatException("a key or text is not valid text (a lone surrogate escape or bytes that are not UTF-8)");
            }
        }
        return result;
    }

    private static void ReadRoot(JsonElement root, Dictionary<string, PreferenceValue> result)
    {
        // Kinds are tested before properties and numbers are read: on the wrong kind those calls
        // throw InvalidOperationException, which Read would misreport as bad text.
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
            // A usable int wins over a text. With {"int":1.5,"text":"a"} TryGetInt32 fails and the
            // text is taken; {"int":1.5} alone is refused. A repeated key keeps its last value.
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

    /// <summary>True when the text can be written to the file (no lone surrogate).</summary>
    public static bool IsWritable(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // Skips the low half of a valid pair, so the next check for a surrogate sees only
            // unpaired ones.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>The text with each lone surrogate shown as \uXXXX, for log lines.</summary>
    public static string Printable(string text)
    {
        if (IsWritable(text)) return text;
        var sb = new StringBuilder(text.Length + 8);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) sb.Append(c).Append(text[++i]);
            else if (char.IsSurrogate(c)) sb.Append($"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        return sb.ToString();
    }

    internal static readonly UTF8Encoding Utf8 = new(false);
}
