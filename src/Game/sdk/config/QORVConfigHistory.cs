using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qorv.advertisement;
using Spindle.Platform.Services;

namespace Qorv;

/// <summary>
/// The last configurations applied, kept in the data folder ("config_history.json", replaced whole at each write):
/// when, which (global or advert), from where (packaged, stored, server) and what changed against the configuration of
/// the same kind before it, key by key. A configuration equal to the one before it adds nothing. Values are kept
/// shortened, and an app key is kept masked (with a fingerprint, so a change of key still shows). A history that cannot
/// be read is started again with one error line; a write that fails is one error line. Class-wide only, without state.
/// </summary>
public static class QORVConfigHistory
{
    public const string TAG = "QORVConfigHistory";
    public const string FILE_NAME = "config_history.json";
    public const int MAX_ENTRIES = 20;
    public const int MAX_CHANGES = 100;
    public const int MAX_KEYS = 4000;
    public const int MAX_VALUE_LENGTH = 120;
    public const int MAX_FILE_BYTES = 4 << 20;

    private static readonly JsonSerializerOptions Written = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Adds the application of a configuration text that was applied; false when nothing was added (no change, or it could not be written).</summary>
    internal static bool record(AdvertConfigKind kind, AdvertConfigOrigin origin, string? text)
    {
        try
        {
            var now = Flatten(kind, text);
            if (now is null) return false;
            var folder = QORVUtil.Platform.DataFolder;
            var file = Load(folder);
            var kindName = KindName(kind);
            var last = file["last"] as JsonObject ?? new JsonObject();
            file["last"] = last;
            var before = new Dictionary<string, string>(StringComparer.Ordinal);
            if (last[kindName] is JsonObject old)
                foreach (var (key, value) in old)
                    if (value is JsonValue v && v.TryGetValue<string>(out var s)) before[key] = s;
            var changes = Compare(before, now);
            if (changes.Count == 0 && last[kindName] is JsonObject) return false;

            var entries = file["entries"] as JsonArray ?? new JsonArray();
            file["entries"] = entries;
            var entry = new JsonObject
            {
                ["time"] = Time(),
                ["kind"] = kindName,
                ["source"] = SourceName(origin),
                ["changes"] = new JsonArray(changes.Take(MAX_CHANGES).Select(c => (JsonNode)new JsonObject
                {
                    ["key"] = c.Key,
                    ["change"] = c.Change,
                    ["before"] = c.Before,
                    ["after"] = c.After,
                }).ToArray()),
                ["more"] = Math.Max(0, changes.Count - MAX_CHANGES),
            };
            entries.Add(entry);
            while (entries.Count > MAX_ENTRIES) entries.RemoveAt(0);
            var kept = new JsonObject();
            foreach (var (key, value) in now) kept[key] = value;
            last[kindName] = kept;
            folder.WriteFile(FILE_NAME, Encoding.UTF8.GetBytes(file.ToJsonString(Written)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or JsonException)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "configuration history not written: " + e.Message);
            return false;
        }
    }

    /// <summary>The history of a data folder, oldest first; empty when there is none or it cannot be read.</summary>
    public static IReadOnlyList<ConfigHistoryEntry> read(IDataFolder folder)
    {
        JsonObject file;
        try { file = Parse(folder.ReadFile(FILE_NAME, MAX_FILE_BYTES)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or DecoderFallbackException) { return []; }
        var list = new List<ConfigHistoryEntry>();
        if (file["entries"] is not JsonArray entries) return list;
        foreach (var node in entries.Take(MAX_ENTRIES))
        {
            if (node is not JsonObject e) continue;
            var changes = new List<ConfigChange>();
            if (e["changes"] is JsonArray array)
                foreach (var c in array.Take(MAX_CHANGES).OfType<JsonObject>())
                    changes.Add(new ConfigChange(Text(c["key"]) ?? "", Text(c["change"]) ?? "", Text(c["before"]), Text(c["after"])));
            int more = e["more"] is JsonValue m && m.TryGetValue<int>(out var n) ? Math.Max(0, n) : 0;
            list.Add(new ConfigHistoryEntry(Text(e["time"]) ?? "", Text(e["kind"]) ?? "", Text(e["source"]) ?? "", changes, more));
        }
        return list;
    }

    private static JsonObject Load(IDataFolder folder)
    {
        try
        {
            return Parse(folder.ReadFile(FILE_NAME, MAX_FILE_BYTES));
        }
        catch (Exception e) when (e is IOException or JsonException or DecoderFallbackException)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, FILE_NAME + " unreadable (" + e.Message + "); started again");
            return new JsonObject();
        }
    }

    private static JsonObject Parse(byte[]? bytes)
    {
        if (bytes is null) return new JsonObject();
        var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 16 }) as JsonObject
               ?? throw new JsonException("not a JSON object");
    }

    private static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>Changes from one flattened configuration to the next: removed and changed keys in the old order, then added ones.</summary>
    internal static List<ConfigChange> Compare(IReadOnlyDictionary<string, string> before, IReadOnlyDictionary<string, string> after)
    {
        var changes = new List<ConfigChange>();
        foreach (var (key, old) in before)
        {
            if (!after.TryGetValue(key, out var now)) changes.Add(new ConfigChange(key, "removed", old, null));
            else if (now != old) changes.Add(new ConfigChange(key, "changed", old, now));
        }
        foreach (var (key, now) in after)
            if (!before.ContainsKey(key)) changes.Add(new ConfigChange(key, "added", null, now));
        return changes;
    }

    /// <summary>
    /// A configuration as key → shown value: "placeList[levelend_it].playModel" → "\"Rotate\"". Array elements with a
    /// "name" are keyed by it, ad units by their source and unit id ("adList[Unity levelend_video].loadSecond", with the
    /// unit's place under "adList[Unity levelend_video] (position)"), anything else by its index. Null when the text is
    /// not a JSON object.
    /// </summary>
    internal static Dictionary<string, string>? Flatten(AdvertConfigKind kind, string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        JsonNode? root;
        try { root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 64 }); }
        catch (JsonException) { return null; }
        if (root is not JsonObject obj) return null;
        var into = new Dictionary<string, string>(StringComparer.Ordinal);
        Walk(obj, "", into, kind == AdvertConfigKind.Advert);
        return into;
    }

    private static void Walk(JsonNode? node, string path, Dictionary<string, string> into, bool advert)
    {
        if (into.Count >= MAX_KEYS) return;
        switch (node)
        {
            case JsonObject o when o.Count > 0:
                foreach (var (key, value) in o) Walk(value, path.Length == 0 ? key : path + "." + key, into, advert);
                break;
            case JsonArray a when a.Count > 0:
                var seen = new Dictionary<string, int>(StringComparer.Ordinal);
                for (int i = 0; i < a.Count; i++)
                {
                    var unit = UnitLabel(a[i]);
                    var name = Label(a[i], "name") ?? unit;
                    var label = name is null ? i.ToString(CultureInfo.InvariantCulture) : seen.TryGetValue(name, out var c) ? name + "#" + (c + 1) : name;
                    if (name is not null) seen[name] = seen.GetValueOrDefault(name) + 1;
                    Walk(a[i], path + "[" + label + "]", into, advert);
                    // an ad unit is keyed by what it is, so its place in the waterfall is a value of its own
                    if (unit is not null && into.Count < MAX_KEYS) into[path + "[" + label + "] (position)"] = i.ToString(CultureInfo.InvariantCulture);
                }
                break;
            default:
                into[path] = Shown(node, path, advert);
                break;
        }
    }

    private static string? Label(JsonNode? node, string key) =>
        node is JsonObject o && o[key] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0 ? s : null;

    /// <summary>"Unity levelend_video" for an ad unit without a name (its source and unit id); null for anything else.</summary>
    private static string? UnitLabel(JsonNode? node) =>
        Label(node, "name") is null && Label(node, AdvertManager.CFG_TAG_ADSOURCE) is { } source && Label(node, "adid") is { } id
            ? source + " " + id
            : null;

    private static string Shown(JsonNode? node, string path, bool advert)
    {
        var json = node?.ToJsonString(Written) ?? "null";
        // a vendor's app id may end with its network's app key: kept masked, with a fingerprint of the clear value
        if (advert && node is JsonValue v && v.TryGetValue<string>(out var appId) && path.StartsWith(AdvertManager.CFG_TAG_VENDORLIST + "[", StringComparison.Ordinal) &&
            path.EndsWith("]." + AdvertManager.CFG_TAG_APPID, StringComparison.Ordinal))
        {
            var source = path[(AdvertManager.CFG_TAG_VENDORLIST.Length + 1)..path.LastIndexOf(']')];
            var masked = AdvertManager.MaskAppId(source, appId);
            if (masked != appId)
                json = JsonSerializer.Serialize(masked, Written) + " #" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(appId)))[..8];
        }
        return json.Length <= MAX_VALUE_LENGTH ? json : json[..(MAX_VALUE_LENGTH - 1)] + "…";
    }

    private static string Time()
    {
        long ticks;
        try { ticks = QORVUtil.Platform.Clock.NowTicks; }
        catch (InvalidOperationException) { ticks = DateTime.Now.Ticks; }
        try { return new DateTime(ticks, DateTimeKind.Local).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture); }
        catch (ArgumentOutOfRangeException) { return ""; }
    }

    private static string KindName(AdvertConfigKind kind) => kind == AdvertConfigKind.Global ? "global" : "advert";

    private static string SourceName(AdvertConfigOrigin origin) => origin switch
    {
        AdvertConfigOrigin.Packaged => "packaged",
        AdvertConfigOrigin.Stored => "stored",
        AdvertConfigOrigin.Remote => "server",
        _ => "none",
    };
}
