using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qorv.advertisement;

/// <summary>Typed reads of advert configuration values.</summary>
internal static class AdvertJson
{
    /// <summary>A string value; absent when the key is missing, null or not a string.</summary>
    public static string? Text(JsonObject obj, string key) =>
        obj.TryGetPropertyValue(key, out var node) && node is JsonValue v && v.GetValueKind() == JsonValueKind.String
            ? v.GetValue<string>()
            : null;

    /// <summary>A required integer; a missing or malformed value is a configuration error.</summary>
    public static int RequiredInt(JsonObject obj, string key)
    {
        if (!obj.TryGetPropertyValue(key, out var node) || node is null)
            throw new AdvertConfigException("\"" + key + "\" missing");
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i))
            return i;
        throw new AdvertConfigException("\"" + key + "\" must be an integer, found " + Describe(node));
    }

    public static bool RequiredBool(JsonObject obj, string key)
    {
        if (!obj.TryGetPropertyValue(key, out var node) || node is null)
            throw new AdvertConfigException("\"" + key + "\" missing");
        if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
            return v.GetValueKind() == JsonValueKind.True;
        throw new AdvertConfigException("\"" + key + "\" must be true or false, found " + Describe(node));
    }

    /// <summary>An optional boolean; a present value of another kind is a configuration error.</summary>
    public static bool OptionalBool(JsonObject obj, string key, bool fallback)
    {
        if (!obj.TryGetPropertyValue(key, out var node)) return fallback;
        if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
            return v.GetValueKind() == JsonValueKind.True;
        throw new AdvertConfigException("\"" + key + "\" must be true or false, found " + Describe(node));
    }

    /// <summary>
    /// An array of objects under key; absent when missing; another kind is a configuration error at once,
    /// a non-object element when the walk reaches it, so the elements before it are still applied.
    /// </summary>
    public static IEnumerable<JsonObject>? ObjectArray(JsonObject obj, string key)
    {
        if (!obj.TryGetPropertyValue(key, out var node) || node is null) return null;
        if (node is not JsonArray arr)
            throw new AdvertConfigException("\"" + key + "\" must be an array, found " + Describe(node));
        return Objects(key, arr.ToList());
    }

    private static IEnumerable<JsonObject> Objects(string key, List<JsonNode?> items)
    {
        foreach (var item in items)
            yield return item as JsonObject ?? throw new AdvertConfigException("\"" + key + "\" element must be an object, found " + Describe(item));
    }

    /// <summary>
    /// Parse a text as a fully read JSON object (duplicate keys and the like are caught here); null with the reason when
    /// it is not one. Each value that is not valid text is written to the log after <paramref name="what"/> and reads as null.
    /// </summary>
    public static JsonObject? ParseObject(string? text, out string error, string what)
    {
        var obj = QORVJson.TryParseObject(text, out error, out var badValues);
        foreach (var bad in badValues) QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, AdvertManager.TAG, what, " bad value ", bad);
        return obj;
    }

    /// <summary>A value for an error line: scalars as JSON, objects and arrays by their kind only (they may hold app keys).</summary>
    public static string Describe(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray => "an array",
        _ => node.ToJsonString(),
    };
}
