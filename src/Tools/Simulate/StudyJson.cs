/*
 * Turns a study into indented JSON and reads that JSON back so that shards can be merged. Write
 * emits the document from top to bottom through one Utf8JsonWriter, with Session,
 * WriteComparisonRow and Number as its helpers. Read takes back only the format, the study, the
 * shard and the sessions; the pairs, the comparison and the figures are left unread, since a merge
 * computes them again. Get, Int and Text turn a wrong shape into a FormatException, which
 * StudyMerge.Merge reports as a refused part. The keys are repeated as literals on both sides, so
 * a key must be changed in both.
 */
using System.Text;
using System.Text.Json;
using Spindle.Platform.Services;

namespace Spindle.Tools.Simulate;

/// <summary>
/// The study's file for machines (`--json FILE`): the study it belongs to, the part it holds when it is a shard, the
/// comparison (one row per figure and network: "figure", "network" ("all" or a network), "a", "b", "difference"
/// (b − a), "ci95_low", "ci95_high" of the difference, "significant"), each configuration's figures with their
/// intervals, and every session's record, which is all a merge needs to work the figures out again.
/// </summary>
public static class StudyJson
{
    /// <summary>
    /// Read compares this text exactly, so changing it makes files written with the former value
    /// unreadable. Change it when a key that Read needs changes.
    /// </summary>
    public const string Format = "spindle-simulate 1";
    /// <summary>
    /// Written in place of a null network, which marks a figure taken over all networks together.
    /// </summary>
    public const string All = "all";
    /// <summary>The largest file a merge reads.</summary>
    public const int MaxFileBytes = 512 * 1024 * 1024;

    /// <summary>
    /// Gives the finished bytes and leaves storing them to the caller. A null shard marks a whole
    /// study.
    /// </summary>
    public static byte[] Write(StudyInfo study, Shard? shard, StudyEstimates estimates, IReadOnlyList<SessionRecord> sessions)
    {
        using var stream = new MemoryStream();
        // The writer buffers, and its disposal at the end of this block flushes the rest into the
        // stream. The final newline and ToArray must therefore stay after the block, or the JSON
        // would be cut short.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteStartObject("study");
            w.WriteStartArray("configurations");
            foreach (var c in study.Configurations) w.WriteStringValue(c);
            w.WriteEndArray();
            w.WriteNumber("sessions", study.Sessions);
            if (study.Levels is { } levels) w.WriteNumber("levels", levels);
            else w.WriteNull("levels");
            w.WriteNumber("seed", study.Seed);
            w.WriteString("sandbox", study.Sandbox);
            w.WriteString("players", study.Players);
            w.WriteString("digest", study.Digest);
            w.WriteEndObject();
            // The key is left out for a whole study, not written as null: Read takes its absence
            // as "no shard" and hands any value that is present to Shard.Parse.
            if (shard is { } part) w.WriteString("shard", part.ToString());
            w.WriteNumber("pairs", estimates.Pairs);

            w.WriteStartArray("comparison");
            foreach (var row in estimates.Comparison) WriteComparisonRow(w, row);
            w.WriteEndArray();

            // Same key as the list of names inside "study", but at the root and holding objects
            // with figures. Read looks only at the one inside "study".
            w.WriteStartArray("configurations");
            foreach (var c in estimates.Configurations)
            {
                w.WriteStartObject();
                w.WriteString("name", c.Label);
                w.WriteNumber("sessions", c.Sessions);
                w.WriteNumber("failed_sessions", c.Failed);
                w.WriteStartArray("figures");
                foreach (var f in c.Figures)
                {
                    w.WriteStartObject();
                    w.WriteString("figure", f.Figure.Name);
                    w.WriteString("network", f.Network ?? All);
                    Number(w, "value", f.Value);
                    // Without an interval the value passed is null, so both ends appear as null
                    // and the keys stay in place.
                    Number(w, "ci95_low", f.Ci95?.Low);
                    Number(w, "ci95_high", f.Ci95?.High);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("sessions");
            foreach (var s in sessions) Session(w, s);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>
    /// The counterpart of ReadSession, which needs every key here except "failure" and "left";
    /// those two may be null.
    /// </summary>
    private static void Session(Utf8JsonWriter w, SessionRecord s)
    {
        w.WriteStartObject();
        w.WriteNumber("configuration", s.Configuration);
        w.WriteNumber("index", s.Index);
        w.WriteNumber("seed", s.Seed);
        if (s.Failure is { } failure) w.WriteString("failure", failure);
        else w.WriteNull("failure");
        w.WriteNumber("levels", s.Levels);
        w.WriteNumber("deaths", s.Deaths);
        if (s.Left is { } left) w.WriteString("left", left);
        else w.WriteNull("left");
        w.WriteNumber("opportunities", s.Opportunities);
        w.WriteStartObject("networks");
        // Network names become property names, so each network is an object under its own key and
        // not an element of a list.
        foreach (var (name, n) in s.Networks)
        {
            w.WriteStartObject(name);
            w.WriteNumber("shows", n.Shows);
            w.WriteNumber("requests", n.Requests);
            w.WriteNumber("fills", n.Fills);
            w.WriteNumber("load_errors", n.LoadErrors);
            w.WriteStartArray("latencies");
            foreach (var l in n.Latencies) w.WriteNumberValue(l);
            w.WriteEndArray();
            // Written directly, not through Number, so it must be finite: the writer throws on NaN
            // or infinity, and ReadSession demands a number. Doubles are written in a form that
            // reads back to the same value, which lets a merge reproduce the whole run's figures.
            w.WriteNumber("revenue", n.Revenue);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>One row of a "comparison" list: figure, network, a, b, difference, its interval and significance.</summary>
    internal static void WriteComparisonRow(Utf8JsonWriter w, ComparisonRow row)
    {
        w.WriteStartObject();
        w.WriteString("figure", row.Figure.Name);
        w.WriteString("network", row.Network ?? All);
        Number(w, "a", row.Comparison.A);
        Number(w, "b", row.Comparison.B);
        Number(w, "difference", row.Comparison.Difference);
        Number(w, "ci95_low", row.Comparison.Ci95?.Low);
        Number(w, "ci95_high", row.Comparison.Ci95?.High);
        // Always true or false. With a = 1.5, b = 2 and an interval of 0.1 to 0.9, the difference
        // is 0.5 and this is true; without an interval it is false.
        w.WriteBoolean("significant", row.Comparison.Significant);
        w.WriteEndObject();
    }

    /// <summary>
    /// Keeps the key and writes null when the value is missing, NaN or infinite, since JSON has no
    /// number for those. Rows thus have the same keys whatever could be estimated.
    /// </summary>
    internal static void Number(Utf8JsonWriter w, string name, double? value)
    {
        if (value is { } v && double.IsFinite(v)) w.WriteNumber(name, v);
        else w.WriteNull(name);
    }

    /// <summary>A study file read back: its study, its part (null for a whole study) and its sessions.</summary>
    public sealed record Part(string File, StudyInfo Study, Shard? Shard, IReadOnlyList<SessionRecord> Sessions);

    /// <summary>Reads a file written by <see cref="Write"/>; <see cref="FormatException"/> naming the problem when it is not one.</summary>
    public static Part Read(string file)
    {
        byte[] bytes;
        try
        {
            bytes = TextFiles.ReadBounded(file, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be read is reported as a FormatException too, so a caller has a
            // single exception type to catch.
            throw new FormatException(e.Message);
        }
        try
        {
            // The deepest path Write produces is six levels (root, sessions, session, networks,
            // network, latencies), well within 16; deeper input raises a JsonException. The
            // elements are views into this document, so everything must be copied out with ToList
            // or ToArray before it is disposed.
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object.
            // The FormatExceptions thrown in this block match neither catch below and reach the
            // caller unchanged.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String)
                throw new FormatException("not a file of spindle simulate --json");
            // Checked before any other key, so a file of another format is refused for its format
            // and not for some missing key.
            if (format.GetString() != Format)
                throw new FormatException($"format \"{format.GetString()}\", this spindle reads \"{Format}\"");
            var s = Get(root, "study", JsonValueKind.Object);
            var study = new StudyInfo(
                Get(s, "configurations", JsonValueKind.Array).EnumerateArray().Select(Text).ToList(),
                Int(s, "sessions"),
                s.TryGetProperty("levels", out var l) && l.ValueKind == JsonValueKind.Number ? Int(s, "levels") : null,
                Int(s, "seed"), Text(Get(s, "sandbox", JsonValueKind.String)), Text(Get(s, "players", JsonValueKind.String)),
                Text(Get(s, "digest", JsonValueKind.String)));
            Shard? shard = null;
            // A value that is not text is passed on as its raw JSON, so that Shard.Parse words the
            // problem for it as well.
            if (root.TryGetProperty("shard", out var sh))
                shard = Shard.Parse(sh.ValueKind == JsonValueKind.String ? sh.GetString()! : sh.GetRawText(), out var problem)
                        ?? throw new FormatException($"\"shard\": {problem}");
            var sessions = Get(root, "sessions", JsonValueKind.Array).EnumerateArray().Select(ReadSession).ToList();
            return new Part(file, study, shard, sessions);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON: {e.Message}");
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or DecoderFallbackException)
        {
            // JsonElement throws InvalidOperationException when a value is of another kind than
            // the one asked for, for example a latency given as text when GetDouble is called.
            throw new FormatException($"not a file of spindle simulate --json: {e.Message}");
        }
    }

    private static SessionRecord ReadSession(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a session is not an object");
        var networks = new SortedDictionary<string, NetworkRecord>(StringComparer.Ordinal);
        foreach (var n in Get(e, "networks", JsonValueKind.Object).EnumerateObject())
        {
            var v = n.Value;
            if (v.ValueKind != JsonValueKind.Object) throw new FormatException($"network \"{n.Name}\" of a session is not an object");
            var latencies = Get(v, "latencies", JsonValueKind.Array).EnumerateArray().Select(x => x.GetDouble()).ToArray();
            // Assigned through the indexer, so a network name that occurs twice in one session
            // keeps its last record instead of throwing.
            networks[n.Name] = new NetworkRecord(Int(v, "shows"), Int(v, "requests"), Int(v, "fills"), Int(v, "load_errors"), latencies,
                Get(v, "revenue", JsonValueKind.Number).GetDouble());
        }
        return new SessionRecord(Int(e, "configuration"), Int(e, "index"), Int(e, "seed"), TextOrNull(e, "failure"), Int(e, "levels"),
            Int(e, "deaths"), TextOrNull(e, "left"), Int(e, "opportunities"), networks);
    }

    /// <summary>
    /// Requires the key to be there with exactly this kind. A missing "sessions" gives: "sessions"
    /// is missing or not array.
    /// </summary>
    private static JsonElement Get(JsonElement obj, string key, JsonValueKind kind) =>
        obj.TryGetProperty(key, out var v) && v.ValueKind == kind ? v
            : throw new FormatException($"\"{key}\" is missing or not {kind.ToString().ToLowerInvariant()}");

    /// <summary>
    /// Refuses fractions and values outside 32 bits: 2.5 and 3000000000 both fail.
    /// </summary>
    private static int Int(JsonElement obj, string key) =>
        Get(obj, key, JsonValueKind.Number).TryGetInt32(out int n) ? n : throw new FormatException($"\"{key}\" is not a whole number");

    /// <summary>
    /// Checks the kind itself because elements of an array, such as the configuration names, come
    /// here without passing through Get.
    /// </summary>
    private static string Text(JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException("a name is not text");

    /// <summary>
    /// An absent key, null or a value that is not text all give null; nothing is thrown for the
    /// kind.
    /// </summary>
    private static string? TextOrNull(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
