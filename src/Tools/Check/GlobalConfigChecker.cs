using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Spindle.Tools.Check;

/// <summary>Checks a global configuration: text and flag kinds, and advert parameters that must be decimal integers.</summary>
public static class GlobalConfigChecker
{
    public static void Check(string file, JsonObject root, List<CheckFinding> into)
    {
        void Add(string place, string problem) => into.Add(new CheckFinding(file, place, problem));

        foreach (var key in new[] { "appname", "appdesc", "channel", "base_application_id" })
            if (root.TryGetPropertyValue(key, out var node) && node is not null && node is not JsonValue)
                Add(key, $"must be a string, found {JsonKinds.Of(node)}");
        foreach (var key in new[] { "debug", "uselocal" })
            JsonKinds.OptionalBool(root, key, "$", (place, problem) => Add(key, problem));

        foreach (var (key, node) in root)
        {
            if (!key.StartsWith("advertparam", StringComparison.Ordinal)) continue;
            if (!IsDecimalInteger(node))
                Add(key, $"advert parameter must be a decimal integer, found {Describe(node)}");
        }
    }

    private static bool IsDecimalInteger(JsonNode? node)
    {
        if (node is not JsonValue v) return false;
        return v.GetValueKind() switch
        {
            JsonValueKind.Number => v.TryGetValue<int>(out _),
            JsonValueKind.String => int.TryParse(v.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
            _ => false,
        };
    }

    private static string Describe(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() is JsonValueKind.String or JsonValueKind.Number
            ? node.ToJsonString()
            : JsonKinds.Of(node);
}
