using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Spindle.Tools.Report;

/// <summary>
/// One analytics event as a JSON line: time, vendor, event, params (as received) and fields (pairs parsed from it, then
/// "experiment" and "variant" when the device is in a live A/B test). The desktop host layer writes these lines; the
/// report and the simulation read them.
/// </summary>
public static class EventLine
{
    /// <summary>The events file in a data folder.</summary>
    public const string FileName = "analytics/events.jsonl";

    /// <summary>Fields of every event of a device in a live A/B test: the experiment's name and the device's variant.</summary>
    public const string ExperimentField = "experiment";
    public const string VariantField = "variant";

    private static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>"k1,v1|k2,v2" → ordered pairs; a piece without "," is a key with an empty value; a repeated key keeps its last value.</summary>
    public static JsonObject ParseFields(string? param)
    {
        var fields = new JsonObject();
        if (string.IsNullOrEmpty(param)) return fields;
        foreach (var piece in param.Split('|'))
        {
            if (piece.Length == 0) continue;
            var comma = piece.IndexOf(',');
            var key = comma < 0 ? piece : piece[..comma];
            var value = comma < 0 ? "" : piece[(comma + 1)..];
            fields[key] = value;
        }
        return fields;
    }

    /// <summary>The line; <paramref name="experiment"/> and <paramref name="variant"/> (both or neither) join the fields, over a parameter of the same name.</summary>
    public static string Format(DateTimeOffset time, string? vendor, string? eventName, string? param,
        string? experiment = null, string? variant = null)
    {
        var fields = ParseFields(param);
        if (experiment is not null && variant is not null)
        {
            fields.Remove(ExperimentField);
            fields.Remove(VariantField);
            fields[ExperimentField] = experiment;
            fields[VariantField] = variant;
        }
        var line = new JsonObject
        {
            ["time"] = time.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
            ["vendor"] = vendor,
            ["event"] = eventName,
            ["params"] = param,
            ["fields"] = fields,
        };
        return line.ToJsonString(Options);
    }
}
