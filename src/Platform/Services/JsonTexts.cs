using System.Text.Json;

namespace Spindle.Platform.Services;

/// <summary>
/// Finds where a JSON document holds a text that is not valid (an escaped lone surrogate such as "\ud800", in a key or
/// a string), so a reader can name its place instead of the parser's message. Self-contained, so the configuration
/// server compiles it too.
/// </summary>
#if PLATFORM_SOURCE_LINKED
internal
#else
public
#endif
static class JsonTexts
{
    /// <summary>The place ("$.a.b[2]", and " (a key)" for a key) of the first text that is not valid, or null.</summary>
    public static string? FirstInvalid(JsonElement element, string place = "$")
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return IsValid(() => element.GetString()) ? null : place;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (FirstInvalid(item, $"{place}[{i}]") is { } inItem) return inItem;
                    i++;
                }
                return null;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    string? name = null;
                    if (!IsValid(() => name = property.Name)) return place + " (a key)";
                    if (FirstInvalid(property.Value, place + "." + ControlCharacters.Escape(name!)) is { } inValue) return inValue;
                }
                return null;
            default:
                return null;
        }
    }

    private static bool IsValid(Func<string?> read)
    {
        try
        {
            read();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
