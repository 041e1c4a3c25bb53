using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Spindle.Tools.Report;

/// <summary>
/// One analytics event as a JSON line: time, vendor, event, params (as received) and fields (pairs parsed from it, then
/// "experiment" and "variant" when the device is in a live A/B test). The desktop host layer writes these lines; the
/// report and the simulation read them. An instance composes lines in buffers it keeps, so writing one makes no objects.
/// </summary>
public sealed class EventLine
{
    /// <summary>The events file in a data folder.</summary>
    public const string FileName = "analytics/events.jsonl";

    /// <summary>Fields of every event of a device in a live A/B test: the experiment's name and the device's variant.</summary>
    public const string ExperimentField = "experiment";
    public const string VariantField = "variant";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ArrayBufferWriter<byte> _bytes = new(512);
    private readonly Utf8JsonWriter _json;
    private readonly char[] _time = new char[40];

    public EventLine() => _json = new Utf8JsonWriter(_bytes, WriterOptions);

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
        var line = new EventLine().Compose(time, vendor, eventName, param, experiment, variant);
        return System.Text.Encoding.UTF8.GetString(line[..^1]);
    }

    /// <summary>The event's line in UTF-8, ending with "\n"; valid until the next call.</summary>
    public ReadOnlySpan<byte> Compose(DateTimeOffset time, string? vendor, string? eventName, string? param,
        string? experiment = null, string? variant = null)
    {
        _bytes.ResetWrittenCount();
        _json.Reset();
        _json.WriteStartObject();
        time.TryFormat(_time, out int written, "o", CultureInfo.InvariantCulture);
        _json.WriteString("time", _time.AsSpan(0, written));
        WriteText("vendor", vendor);
        WriteText("event", eventName);
        WriteText("params", param);
        _json.WritePropertyName("fields");
        bool tested = experiment is not null && variant is not null;
        WriteFields(param.AsSpan(), tested);
        if (tested)
        {
            _json.WriteString(ExperimentField, experiment);
            _json.WriteString(VariantField, variant);
        }
        _json.WriteEndObject();
        _json.WriteEndObject();
        _json.Flush();
        _bytes.GetSpan(1)[0] = (byte)'\n';
        _bytes.Advance(1);
        return _bytes.WrittenSpan;
    }

    private void WriteText(string name, string? value)
    {
        if (value is null) _json.WriteNull(name);
        else _json.WriteString(name, value);
    }

    // As ParseFields: each key where it first appears, with the value of its last piece. The object is left open for
    // the experiment's pair; a tested device's own "experiment" or "variant" parameter gives way to it.
    private void WriteFields(ReadOnlySpan<char> param, bool tested)
    {
        _json.WriteStartObject();
        for (var rest = param; !rest.IsEmpty;)
        {
            var piece = Next(ref rest);
            if (piece.IsEmpty) continue;
            var key = KeyOf(piece);
            if (tested && (key.SequenceEqual(ExperimentField) || key.SequenceEqual(VariantField))) continue;
            if (SeenBefore(param, piece, key)) continue;
            var value = ValueOf(piece);
            for (var later = rest; !later.IsEmpty;)
            {
                var other = Next(ref later);
                if (!other.IsEmpty && KeyOf(other).SequenceEqual(key)) value = ValueOf(other);
            }
            _json.WriteString(key, value);
        }
    }

    /// <summary>True when a piece before <paramref name="piece"/> (a slice of <paramref name="param"/>) has the same key.</summary>
    private static bool SeenBefore(ReadOnlySpan<char> param, ReadOnlySpan<char> piece, ReadOnlySpan<char> key)
    {
        for (var rest = param; !rest.IsEmpty;)
        {
            var other = Next(ref rest);
            if (other.Overlaps(piece)) return false;
            if (!other.IsEmpty && KeyOf(other).SequenceEqual(key)) return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Next(scoped ref ReadOnlySpan<char> rest)
    {
        int bar = rest.IndexOf('|');
        if (bar < 0)
        {
            var last = rest;
            rest = default;
            return last;
        }
        var piece = rest[..bar];
        rest = rest[(bar + 1)..];
        // a trailing "|" leaves one empty piece, as Split does; nothing follows it
        if (rest.IsEmpty) rest = default;
        return piece;
    }

    private static ReadOnlySpan<char> KeyOf(ReadOnlySpan<char> piece)
    {
        int comma = piece.IndexOf(',');
        return comma < 0 ? piece : piece[..comma];
    }

    private static ReadOnlySpan<char> ValueOf(ReadOnlySpan<char> piece)
    {
        int comma = piece.IndexOf(',');
        return comma < 0 ? default : piece[(comma + 1)..];
    }
}
