/*
 * Answers which simulated behaviour a network or ad unit gets. Parse resolves inheritance while
 * reading: a network entry is built on the defaults and a unit entry on its network, so For merely
 * picks the most specific stored entry and merges nothing. Apply and the small typed readers check
 * each value and throw a FormatException naming its path, which Parse turns into an error text and
 * a null result. ToJson goes the other way, laying live switches over networks and units. The With
 * methods change the instance in place and do not rebuild entries that were derived earlier.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Spindle.Platform.AdNetworks;

/// <summary>
/// Sandbox settings: defaults, then per network ("networks": {"TopOn": {...}}), then per unit id
/// ("units": {"unit-id": {...}} inside a network). Keys: fillRate, errorRate, errorCode, errorMessage,
/// noFillMessage, latency ([min, max] seconds), showOutcome ("finished", "skipped", "failed"), videoSeconds,
/// autoCloseSeconds, neverAnswers, duplicateEvents, manual, ecpm (revenue per thousand impressions). A network may also list "placements": unit ids its stand-in
/// readies by itself at start-up (the "Unity" one does).
/// </summary>
public sealed class AdSandboxSettings
{
    private readonly Dictionary<string, AdUnitSettings> _networks = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by network and id together, so the same unit id under two networks keeps separate
    /// settings.
    /// </summary>
    private readonly Dictionary<(string, string), AdUnitSettings> _units = new();
    private readonly Dictionary<string, List<string>> _placements = new(StringComparer.Ordinal);

    public AdUnitSettings Defaults { get; private set; } = new();

    /// <summary>
    /// Builds a new instance on each read, so a With call on one result cannot leak into another.
    /// </summary>
    public static AdSandboxSettings Default => new();

    /// <summary>
    /// A null or unlisted unit falls back to its network, and an unlisted network to Defaults.
    /// Names match exactly, including case.
    /// </summary>
    public AdUnitSettings For(string network, string? unitId)
    {
        if (unitId is not null && _units.TryGetValue((network, unitId), out var unit)) return unit;
        return _networks.TryGetValue(network, out var net) ? net : Defaults;
    }

    /// <summary>Unit ids listed for a network (its "units" keys and its "placements").</summary>
    public IReadOnlyList<string> KnownUnits(string network)
    {
        // Placements come first, in their listed order and with any repeats kept; a unit id is
        // added only if it is not there yet. A network with neither gives an empty list.
        var ids = new List<string>();
        if (_placements.TryGetValue(network, out var listed)) ids.AddRange(listed);
        foreach (var (net, id) in _units.Keys)
            if (net == network && !ids.Contains(id)) ids.Add(id);
        return ids;
    }

    /// <summary>Replace the settings of one network (tests).</summary>
    public AdSandboxSettings WithNetwork(string network, AdUnitSettings settings)
    {
        // Units already stored for this network keep their own settings, since they hold full
        // values and not a link to the network.
        _networks[network] = settings;
        return this;
    }

    public AdSandboxSettings WithUnit(string network, string unitId, AdUnitSettings settings)
    {
        _units[(network, unitId)] = settings;
        return this;
    }

    public AdSandboxSettings WithDefaults(AdUnitSettings settings)
    {
        // Reaches only networks and units without an entry of their own; entries that Parse stored
        // keep the earlier defaults they were built on.
        Defaults = settings;
        return this;
    }

    /// <summary>
    /// The settings as a settings file that <see cref="Parse"/> reads back to the same answers, with each network's
    /// switches (when given) laid over the network and its units.
    /// </summary>
    public string ToJson(IReadOnlyDictionary<string, AdNetworkSwitches>? switches = null)
    {
        var networks = new JsonObject();
        // A network may be known only through a unit, a placement list or a live switch, so the
        // names are gathered from each source. Without the switch keys, a switch on a network
        // absent from the settings would be lost from the text.
        var names = _networks.Keys.Concat(_units.Keys.Select(k => k.Item1)).Concat(_placements.Keys)
            .Concat(switches?.Keys ?? []).Distinct(StringComparer.Ordinal);
        // Ordinal sorting here and for the units keeps the text independent of dictionary order.
        foreach (var name in names.Order(StringComparer.Ordinal))
        {
            var live = switches?.GetValueOrDefault(name) ?? AdNetworkSwitches.None;
            // A network without an entry starts from Defaults, as in For. With a stored fillRate
            // of 0.9 and a live FillRate of 0, the text says 0 for the network, and the same
            // switch is laid over its units below.
            var net = Write(live.Apply(_networks.GetValueOrDefault(name, Defaults)));
            var units = new JsonObject();
            foreach (var ((n, id), unit) in _units.OrderBy(u => u.Key.Item2, StringComparer.Ordinal))
                if (n == name) units[id] = Write(live.Apply(unit));
            if (units.Count > 0) net["units"] = units;
            if (_placements.TryGetValue(name, out var ids)) net["placements"] = new JsonArray(ids.Select(i => (JsonNode?)JsonValue.Create(i)).ToArray());
            networks[name] = net;
        }
        // The defaults are written without switches, because a switch belongs to one network.
        var root = new JsonObject { ["defaults"] = Write(Defaults), ["networks"] = networks };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Each key written here needs a case in Apply, which refuses unknown keys. The lower-cased
    /// outcome name must also equal one of the words Apply accepts.
    /// </summary>
    private static JsonObject Write(AdUnitSettings s) => new()
    {
        ["fillRate"] = s.FillRate,
        ["errorRate"] = s.ErrorRate,
        ["errorCode"] = s.ErrorCode,
        ["errorMessage"] = s.ErrorMessage,
        ["noFillMessage"] = s.NoFillMessage,
        ["latency"] = new JsonArray(s.LatencyMin, s.LatencyMax),
        ["showOutcome"] = s.ShowOutcome.ToString().ToLowerInvariant(),
        ["videoSeconds"] = s.VideoSeconds,
        ["autoCloseSeconds"] = s.AutoCloseSeconds,
        ["neverAnswers"] = s.NeverAnswers,
        ["duplicateEvents"] = s.DuplicateEvents,
        ["manual"] = s.Manual,
    };

    /// <summary>Parse a settings text; null with the problem in <paramref name="error"/> when it is unusable.</summary>
    public static AdSandboxSettings? Parse(string text, out string error)
    {
        error = "";
        JsonNode? root;
        try { root = JsonNode.Parse(text); }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            error = "not valid JSON: " + e.Message;
            return null;
        }
        // Also catches the JSON text "null", which parses to a null node. Checked before Obj,
        // whose message would have no path to name at the top level.
        if (root is not JsonObject)
        {
            error = "top level must be an object";
            return null;
        }
        try
        {
            var top = Obj(root, "");
            // Filled privately and returned only once everything has passed, so a failure midway
            // leaves no half-read settings with the caller.
            var s = new AdSandboxSettings();
            // Read before the networks wherever it stands in the text, because they copy from it.
            // A missing or null "defaults" leaves the built-in values.
            if (top["defaults"] is JsonNode d)
                s.Defaults = Apply(new AdUnitSettings(), Obj(d, "defaults"), "defaults");
            if (top["networks"] is JsonNode n)
            {
                foreach (var (name, node) in Obj(n, "networks"))
                {
                    var where = "networks." + name;
                    var netObj = Obj(node, where);
                    // Example: defaults with fillRate 0.5, a network setting errorRate 0.2 and a
                    // unit setting fillRate 1 give that unit fillRate 1 and errorRate 0.2.
                    var net = Apply(s.Defaults, netObj, where);
                    s._networks[name] = net;
                    if (netObj["units"] is JsonNode u)
                        foreach (var (id, unitNode) in Obj(u, where + ".units"))
                            s._units[(name, id)] = Apply(net, Obj(unitNode, where + ".units." + id), where + ".units." + id);
                    if (netObj["placements"] is JsonNode p)
                    {
                        if (p is not JsonArray arr) throw new FormatException(where + ".placements must be an array of strings");
                        var ids = new List<string>();
                        foreach (var item in arr)
                            ids.Add(item is JsonValue v && v.GetValueKind() == JsonValueKind.String
                                ? Text(v, where + ".placements")
                                : throw new FormatException(where + ".placements must hold strings"));
                        s._placements[name] = ids;
                    }
                }
            }
            return s;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The object at <paramref name="where"/> ("" the top level), its keys read: one that is not valid text is named.</summary>
    private static JsonObject Obj(JsonNode? node, string where)
    {
        var o = node as JsonObject ?? throw new FormatException(where + " must be an object");
        try
        {
            // Forcing the read here makes a bad key fail where its path is known, instead of later
            // during a lookup or loop.
            _ = o.Count; // reads the keys
        }
        catch (InvalidOperationException)
        {
            throw new FormatException((where.Length == 0 ? "a key" : "a key of " + where) + NotValidText);
        }
        return o;
    }

    private const string NotValidText = " is not valid text (a lone surrogate escape)";

    private static AdUnitSettings Apply(AdUnitSettings b, JsonObject o, string where)
    {
        // Each case makes a changed copy, so the base passed in stays intact for the other
        // networks or units built on it.
        var r = b;
        foreach (var (key, node) in o)
        {
            var at = where + "." + key;
            switch (key)
            {
                case "fillRate": r = r with { FillRate = Rate(node, at) }; break;
                case "errorRate": r = r with { ErrorRate = Rate(node, at) }; break;
                case "errorCode": r = r with { ErrorCode = Text(node, at) }; break;
                case "errorMessage": r = r with { ErrorMessage = Text(node, at) }; break;
                case "noFillMessage": r = r with { NoFillMessage = Text(node, at) }; break;
                case "latency":
                    // Both ends are required together; equal ends are allowed and give a fixed
                    // delay. With [1, 3], a draw of 0.25 in AdSandbox.RequestLoad gives 1 + 0.25 *
                    // 2 = 1.5 seconds.
                    if (node is not JsonArray { Count: 2 } a) throw new FormatException(at + " must be [min, max] seconds");
                    var min = Seconds(a[0], at);
                    var max = Seconds(a[1], at);
                    if (max < min) throw new FormatException(at + " max is below min");
                    r = r with { LatencyMin = min, LatencyMax = max };
                    break;
                case "showOutcome":
                    r = r with
                    {
                        ShowOutcome = Text(node, at) switch
                        {
                            "finished" => ShowOutcome.Finished,
                            "skipped" => ShowOutcome.Skipped,
                            "failed" => ShowOutcome.Failed,
                            var other => throw new FormatException(at + " must be \"finished\", \"skipped\" or \"failed\", found \"" + other + "\""),
                        },
                    };
                    break;
                case "videoSeconds": r = r with { VideoSeconds = Seconds(node, at) }; break;
                case "autoCloseSeconds": r = r with { AutoCloseSeconds = Seconds(node, at) }; break;
                case "neverAnswers": r = r with { NeverAnswers = Flag(node, at) }; break;
                case "duplicateEvents": r = r with { DuplicateEvents = Flag(node, at) }; break;
                case "manual": r = r with { Manual = Flag(node, at) }; break;
                case "ecpm": r = r with { Ecpm = Ecpm(node, at) }; break;
                // Parse reads "units" and "placements" itself at network level; they are skipped
                // here at whatever level they occur. A "comment" may hold any value.
                case "units" or "placements" or "comment": break;
                // One misspelt key rejects the whole text, and AdSandbox then keeps its earlier
                // settings.
                default: throw new FormatException(at + " is not a sandbox setting");
            }
        }
        return r;
    }

    private static double Number(JsonNode? node, string at) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? v.GetValue<double>() : throw new FormatException(at + " must be a number");

    private static double Rate(JsonNode? node, string at)
    {
        var x = Number(node, at);
        return x is >= 0 and <= 1 ? x : throw new FormatException(at + " must be from 0 to 1");
    }

    private static double Ecpm(JsonNode? node, string at)
    {
        var x = Number(node, at);
        return x is >= 0 and <= MaxEcpm ? x : throw new FormatException(at + " must be from 0 to " + MaxEcpm + " (revenue per thousand impressions)");
    }

    /// <summary>The highest "ecpm" read.</summary>
    public const double MaxEcpm = 10_000;

    private static double Seconds(JsonNode? node, string at)
    {
        var x = Number(node, at);
        return x is >= 0 and <= 3600 ? x : throw new FormatException(at + " must be from 0 to 3600 seconds");
    }

    private static string Text(JsonNode? node, string at)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String) throw new FormatException(at + " must be a string");
        try
        {
            // A string can have the right kind and still fail to decode; rethrowing adds the
            // setting's path to the message.
            return v.GetValue<string>();
        }
        catch (InvalidOperationException)
        {
            throw new FormatException(at + NotValidText);
        }
    }

    /// <summary>
    /// Accepts only JSON true and false; 1 or "true" in quotes is refused.
    /// </summary>
    private static bool Flag(JsonNode? node, string at) =>
        node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False
            ? v.GetValueKind() == JsonValueKind.True
            : throw new FormatException(at + " must be true or false");
}
