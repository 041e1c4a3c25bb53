using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qorv;

/// <summary>Reads configuration texts as JSON objects without ever throwing.</summary>
internal static class QORVJson
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 64, AllowTrailingCommas = false };

    /// <summary>The text as a fully read JSON object, or null with the reason in <paramref name="error"/>.</summary>
    public static JsonObject? TryParseObject(string? text, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(text))
        {
            error = "empty text";
            return null;
        }
        try
        {
            var node = JsonNode.Parse(text, documentOptions: Options);
            if (node is not JsonObject obj)
            {
                error = "not a JSON object (found " + Kind(node) + ")";
                return null;
            }
            Touch(obj, 0);
            return obj;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            error = "not valid JSON: " + e.Message;
            return null;
        }
    }

    /// <summary>Scalar value as text (strings as they stand, numbers and booleans in JSON form); null for null, objects and arrays.</summary>
    public static string? ScalarText(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        return v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.ToJsonString(),
            _ => null,
        };
    }

    public static string Kind(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "object",
        JsonArray => "array",
        JsonValue v => v.GetValueKind().ToString().ToLowerInvariant(),
        _ => "unknown",
    };

    // Materialises every nested node so that duplicate keys and similar faults surface here, inside the guard.
    private static void Touch(JsonNode? node, int depth)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o) Touch(child, depth + 1);
                break;
            case JsonArray a:
                foreach (var child in a) Touch(child, depth + 1);
                break;
        }
    }
}
