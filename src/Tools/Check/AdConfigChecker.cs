/*
 * Walks an advert configuration and appends a CheckFinding for each problem to the caller's list.
 * Check reads "vendorList" first and gathers the vendor names, because the units inside
 * "placeList" are then tested against that set. CheckVendor and CheckPlacement receive an add
 * callback that already knows the file name, and they pass it on to the JsonKinds readers, which
 * report through it as well. Each finding carries a path such as placeList[2].adList[0].source.
 */
using System.Text.Json.Nodes;
using Qorv.advertisement;
using Spindle.Tools.Output;

namespace Spindle.Tools.Check;

/// <summary>Checks an advert configuration ("vendorList", "placeList") for what the mediation would skip or refuse.</summary>
public static class AdConfigChecker
{
    /// <summary>
    /// Runs parallel to TypeCodes: the index found here picks the code there, so "Banner" at 1
    /// gives ADTYPE_BANNER. Add or reorder entries in both arrays together. The lookup is
    /// case-sensitive.
    /// </summary>
    private static readonly string[] KnownTypes = ["Splash", "Banner", "Interstitial", "RewardVideo", "FullVideo"];
    private static readonly int[] TypeCodes =
    [
        AdvertManager.ADTYPE_SPLASH, AdvertManager.ADTYPE_BANNER, AdvertManager.ADTYPE_INTERSTITIAL,
        AdvertManager.ADTYPE_REWARDVIDEO, AdvertManager.ADTYPE_FULLVIDEO,
    ];
    private static readonly string[] KnownPlayModels = ["Priority", "Rotate", "Random"];
    /// <summary>
    /// Consulted only for names that AdvertNetworkList does not find; a name listed here gets no
    /// "did you mean" finding.
    /// </summary>
    private static readonly string[] PermissionOnly = [AdvertManager.ADSOURCE_VIVO, AdvertManager.ADSOURCE_GDT, AdvertManager.ADSOURCE_TT];

    private static IEnumerable<string> NetworkNames => AdvertNetworkList.All.Select(n => n.Source);

    /// <summary>
    /// A JSON null counts as missing, like an absent key. Trouble with "vendorList" does not stop
    /// the run: placements are still checked, against an empty vendor set, so their units are
    /// reported as well. Trouble with "placeList" ends the check.
    /// </summary>
    public static void Check(string file, JsonObject root, List<CheckFinding> into)
    {
        void Add(string place, string problem) => into.Add(new CheckFinding(file, place, problem));

        var vendors = new HashSet<string>(StringComparer.Ordinal);
        if (!root.TryGetPropertyValue("vendorList", out var vendorNode) || vendorNode is null)
            Add("vendorList", "missing: no network is started and the placements are not made");
        else if (vendorNode is not JsonArray vendorList)
            Add("vendorList", $"must be an array, found {JsonKinds.Of(vendorNode)}");
        else
            for (int i = 0; i < vendorList.Count; i++)
                CheckVendor($"vendorList[{i}]", vendorList[i], vendors, Add);

        if (!root.TryGetPropertyValue("placeList", out var placeNode) || placeNode is null)
        {
            Add("placeList", "missing: no placement is made");
            return;
        }
        if (placeNode is not JsonArray placeList)
        {
            Add("placeList", $"must be an array, found {JsonKinds.Of(placeNode)}");
            return;
        }
        // Maps each placement name to the index where it first appeared, for the duplicate
        // message.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < placeList.Count; i++)
            CheckPlacement($"placeList[{i}]", placeList[i], vendors, seen, Add);
    }

    /// <summary>
    /// Without a name the vendor is not added to the set, and its appid is not judged, since the
    /// name decides which network's rule applies.
    /// </summary>
    private static void CheckVendor(string place, JsonNode? node, HashSet<string> vendors, Action<string, string> add)
    {
        if (node is not JsonObject vendor)
        {
            add(place, $"must be an object, found {JsonKinds.Of(node)}");
            return;
        }
        var name = JsonKinds.OptionalString(vendor, "name", place, add);
        var appid = JsonKinds.OptionalString(vendor, "appid", place, add);
        // Called for the finding it may add; the value itself is not used here.
        JsonKinds.OptionalBool(vendor, "notinit", place, add);
        if (string.IsNullOrEmpty(name))
        {
            add($"{place}.name", "missing or empty: the vendor is not registered");
            return;
        }
        // Added before the network is looked up, so a unit that names an unknown vendor is later
        // reported as having no ad controller, not as absent from "vendorList".
        vendors.Add(name);
        var network = AdvertNetworkList.Find(name);
        // For an unknown network the null-conditional call yields null and control falls to the
        // typo test. That test stays silent when Suggestions.Closest finds nothing near.
        if (network?.AppIdProblem(appid) is { } problem)
            add($"{place}.appid", problem);
        // a name that only selects permissions is fine; one a letter or two off a network is a typo that starts nothing
        else if (network is null && Array.IndexOf(PermissionOnly, name) < 0 && Suggestions.Closest(name, NetworkNames) is { } near)
            add($"{place}.name", $"unknown network \"{name}\": it is registered but starts nothing (did you mean {near}?)");
    }

    /// <summary>
    /// A bad name, type or play model is reported without stopping, so one run shows the
    /// placement's other problems too. Only a node that is not an object, or an unusable "adList",
    /// ends it early.
    /// </summary>
    private static void CheckPlacement(string place, JsonNode? node, HashSet<string> vendors,
        Dictionary<string, int> seen, Action<string, string> add)
    {
        if (node is not JsonObject placement)
        {
            add(place, $"must be an object, found {JsonKinds.Of(node)}");
            return;
        }
        var name = JsonKinds.OptionalString(placement, "name", place, add);
        if (string.IsNullOrEmpty(name))
            add($"{place}.name", "missing or empty: no placement is made");
        else if (seen.TryGetValue(name, out var first))
            add($"{place}.name", $"duplicate placement \"{name}\" (first at placeList[{first}]): its settings are ignored and its units join the first");
        else
            seen[name] = IndexOf(place);

        var type = JsonKinds.OptionalString(placement, "type", place, add);
        if (type is null)
            add($"{place}.type", "missing: the placement becomes \"Splash\", which has no ad controller");
        else if (Array.IndexOf(KnownTypes, type) < 0)
            add($"{place}.type", $"unknown type \"{type}\": it silently becomes \"Splash\"" + Suggestions.Hint(type, KnownTypes));
        // A missing or unknown type gives −1 and is treated as splash, in line with the messages
        // above, so the units below are tested against the type the placement ends up with.
        // "RewardVideo" gives 3 and so ADTYPE_REWARDVIDEO.
        var known = Array.IndexOf(KnownTypes, type ?? "");
        var typeCode = known < 0 ? AdvertManager.ADTYPE_SPLASH : TypeCodes[known];

        var model = JsonKinds.OptionalString(placement, "playModel", place, add);
        if (model is not null && Array.IndexOf(KnownPlayModels, model) < 0)
            add($"{place}.playModel", $"unknown play model \"{model}\": it silently becomes \"Priority\"" + Suggestions.Hint(model, KnownPlayModels));

        JsonKinds.RequiredInt(placement, "launchTime", place, add);
        JsonKinds.RequiredBool(placement, "show", place, add);

        // An empty array passes without a finding, as the loop below then has nothing to visit.
        if (!placement.TryGetPropertyValue("adList", out var adNode) || adNode is null)
        {
            add($"{place}.adList", "missing: the placement has no ad units");
            return;
        }
        if (adNode is not JsonArray ads)
        {
            add($"{place}.adList", $"must be an array, found {JsonKinds.Of(adNode)}");
            return;
        }
        for (int i = 0; i < ads.Count; i++)
        {
            var adPlace = $"{place}.adList[{i}]";
            if (ads[i] is not JsonObject ad)
            {
                add(adPlace, $"must be an object, found {JsonKinds.Of(ads[i])}");
                continue;
            }
            // The source tests run from general to specific and stop at the first failure, so a
            // unit gets at most one finding from this chain. The last two need the network that
            // the one before them looked up. The unit's other fields are checked whatever the
            // outcome.
            var source = JsonKinds.OptionalString(ad, "source", adPlace, add);
            if (string.IsNullOrEmpty(source))
                add($"{adPlace}.source", "missing or empty: the unit is skipped");
            else if (!vendors.Contains(source))
                add($"{adPlace}.source", $"network \"{source}\" is not in \"vendorList\": the unit is skipped" + Suggestions.Hint(source, vendors.Concat(NetworkNames).Distinct()));
            else if (AdvertNetworkList.Find(source) is not { } network)
                add($"{adPlace}.source", $"network \"{source}\" has no ad controller: the unit is skipped");
            else if (network.ControllerFor(typeCode) is null)
                add(adPlace, typeCode == AdvertManager.ADTYPE_SPLASH
                    ? "a \"Splash\" placement has no ad controller: the unit is skipped"
                    : $"network \"{source}\" has no ad controller for a \"{type}\" placement: the unit is skipped");
            JsonKinds.OptionalString(ad, "adid", adPlace, add);
            // The pattern matches only a negative number; null and 0 pass. In the units the
            // message gives, 25000 means 2.5 s.
            if (JsonKinds.RequiredInt(ad, "loadSecond", adPlace, add) is < 0 and var lifetime)
                add($"{adPlace}.loadSecond", $"negative ({lifetime}): it reads as no cache lifetime; write 0 for none, or the lifetime in units of 0.1 ms (10000 = 1 s)");
            if (JsonKinds.RequiredInt(ad, "showTimes", adPlace, add) is < 0 and var shows)
                add($"{adPlace}.showTimes", $"negative ({shows}): it reads as no show limit; write 0 for none, or the number of shows per load");
        }
    }

    /// <summary>
    /// Reads the number between the last pair of brackets: "placeList[12]" gives 12. The path must
    /// contain brackets, as those built in Check do; text between them that is not an integer gives
    /// −1.
    /// </summary>
    private static int IndexOf(string place)
    {
        int open = place.LastIndexOf('['), close = place.LastIndexOf(']');
        return int.TryParse(place.AsSpan(open + 1, close - open - 1), out var i) ? i : -1;
    }
}
