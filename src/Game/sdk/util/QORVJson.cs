using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qorv;

/// <summary>
/// Reads configuration texts as JSON objects without ever throwing. The tree is built here from the document, so
/// a text that cannot be decoded (a lone surrogate escape such as "\ud800") never reaches a reader: such a value
/// reads as null and such a member is left out, each named in the list of bad values.
/// </summary>
internal static class QORVJson
{
    public const int MaxDepth = 64;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = MaxDepth, AllowTrailingCommas = false };

    /// <summary>The text as a JSON object, or null with the reason in <paramref name="error"/>.</summary>
    public static JsonObject? TryParseObject(string? text, out string error) => TryParseObject(text, out error, out _);

    /// <summary>
    /// The text as a JSON object, or null with the reason in <paramref name="error"/>. Values and keys that are
    /// not valid text are listed in <paramref name="badValues"/> ("$.path: problem"); the rest of the object stands.
    /// </summary>
    public static JsonObject? TryParseObject(string? text, out string error, out IReadOnlyList<string> badValues)
    {
        error = "";
        var bad = new List<string>();
        badValues = bad;
        if (string.IsNullOrEmpty(text))
        {
            error = "empty text";
            return null;
        }
        try
        {
            // The document is kept alive: number values refer to it.
            var doc = JsonDocument.Parse(text, Options);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "not a JSON object (found " + root.ValueKind.ToString().ToLowerInvariant() + ")";
                return null;
            }
            return (JsonObject)Build(root, "$", bad)!;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            error = "not valid JSON: " + FirstLine(e.Message);
            return null;
        }
    }

    private static JsonNode? Build(JsonElement e, string path, List<string> bad)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var p in e.EnumerateObject())
                {
                    var name = TryText(() => p.Name);
                    if (name is null)
                    {
                        bad.Add(path + ": a key is not valid text (" + LoneSurrogate + "); the member is left out");
                        continue;
                    }
                    var at = path + "." + name;
                    if (obj.ContainsKey(name)) throw new FormatException("duplicate key \"" + name + "\" at " + path);
                    obj[name] = Build(p.Value, at, bad);
                }
                return obj;
            case JsonValueKind.Array:
                var arr = new JsonArray();
                int i = 0;
                foreach (var item in e.EnumerateArray()) arr.Add(Build(item, path + "[" + i++ + "]", bad));
                return arr;
            case JsonValueKind.String:
                var s = TryText(e.GetString);
                if (s is null) bad.Add(path + ": not valid text (" + LoneSurrogate + "); read as null");
                return s is null ? null : JsonValue.Create(s);
            case JsonValueKind.True:
                return JsonValue.Create(true);
            case JsonValueKind.False:
                return JsonValue.Create(false);
            case JsonValueKind.Number:
                return JsonValue.Create(e);
            default:
                return null;
        }
    }

    private static string? TryText(Func<string?> read)
    {
        try { return read(); }
        catch (InvalidOperationException) { return null; }
    }

    private const string LoneSurrogate = "a lone surrogate escape";

    private static string FirstLine(string message)
    {
        int nl = message.IndexOf('\n');
        return nl < 0 ? message : message[..nl].TrimEnd('\r');
    }

    /// <summary>Scalar value as text (strings as they stand, numbers and booleans in JSON form); null for null, objects and arrays.</summary>
    public static string? ScalarText(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        try
        {
            return v.GetValueKind() switch
            {
                JsonValueKind.String => v.GetValue<string>(),
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.ToJsonString(),
                _ => null,
            };
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    public static string Kind(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "object",
        JsonArray => "array",
        JsonValue v => v.GetValueKind().ToString().ToLowerInvariant(),
        _ => "unknown",
    };
}
