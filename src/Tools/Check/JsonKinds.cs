using System.Text.Json;
using System.Text.Json.Nodes;

namespace Spindle.Tools.Check;

/// <summary>Small typed reads of JSON values that report a mistyped value instead of failing.</summary>
internal static class JsonKinds
{
    public static string Of(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray => "an array",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "a boolean",
            _ => "a value",
        },
        _ => "a value",
    };

    private static JsonValueKind KindOf(JsonNode? node) => node is JsonValue v ? v.GetValueKind() : JsonValueKind.Undefined;

    public static string? OptionalString(JsonObject obj, string key, string place, Action<string, string> add)
    {
        if (!obj.TryGetPropertyValue(key, out var node) || node is null) return null;
        if (KindOf(node) == JsonValueKind.String) return node.GetValue<string>();
        add($"{place}.{key}", $"must be a string, found {Of(node)}");
        return null;
    }

    public static void OptionalBool(JsonObject obj, string key, string place, Action<string, string> add)
    {
        if (!obj.TryGetPropertyValue(key, out var node) || node is null) return;
        if (KindOf(node) is not (JsonValueKind.True or JsonValueKind.False))
            add($"{place}.{key}", $"must be true or false, found {Of(node)}");
    }

    public static void RequiredBool(JsonObject obj, string key, string place, Action<string, string> add)
    {
        if (!obj.TryGetPropertyValue(key, out var node) || node is null)
            add($"{place}.{key}", "missing required true or false");
        else
            OptionalBool(obj, key, place, add);
    }

    /// <summary>The integer under <paramref name="key"/>, or null (with a finding) when it is missing or not an integer.</summary>
    public static int? RequiredInt(JsonObject obj, string key, string place, Action<string, string> add)
    {
        if (!obj.TryGetPropertyValue(key, out var node) || node is null)
        {
            add($"{place}.{key}", "missing required integer");
            return null;
        }
        if (KindOf(node) != JsonValueKind.Number)
            add($"{place}.{key}", $"must be an integer, found {Of(node)}");
        else if (!node.AsValue().TryGetValue<int>(out var value))
            add($"{place}.{key}", $"must be an integer from -2147483648 to 2147483647, found {node.ToJsonString()}");
        else
            return value;
        return null;
    }
}
