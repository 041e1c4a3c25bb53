using System.Text.Json.Nodes;
using CsCheck;
using Faults.Tests.Support;
using Qorv;
using Qorv.advertisement;
using Spindle.Game;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Services;
using Xunit.Abstractions;

namespace Faults.Tests;

/// <summary>
/// Generated advert and global configurations, well-formed or not, applied by the real SDK start-up and mediation,
/// then every placement is asked to load, show, load-and-show and close while the stand-in networks answer.
/// </summary>
[Collection(FaultsCollection.Name)]
public sealed class GeneratedConfigFaults(FaultTable table, ITestOutputHelper output)
{
    private const int Samples = 300;
    /// <summary>
    /// Serves both as the usual names in generated placements and as the names the test asks for,
    /// so many samples hit a configured placement. The empty name is included on purpose.
    /// </summary>
    private static readonly string[] PlacementNames = ["levelend_it", "gethint_rv", "splash_position", "setupbanner_position", "p", ""];

    /// <summary>
    /// Values 0 to 6 of k each pick one kind of node, and 7, 8 and 9 fall through to null. So three
    /// draws in ten give null, which Obj turns into a missing key.
    /// </summary>
    private static Gen<JsonNode?> Scalar => Gen.Int[0, 9].SelectMany(k => k switch
    {
        0 => Gen.Int.Select(i => (JsonNode?)JsonValue.Create(i)),
        1 => Gen.String[0, 12].Select(s => (JsonNode?)JsonValue.Create(s)),
        2 => Gen.Bool.Select(b => (JsonNode?)JsonValue.Create(b)),
        3 => Gen.Double[-1e12, 1e12].Select(d => (JsonNode?)JsonValue.Create(d)),
        4 => Gen.Bool.Select(_ => (JsonNode?)new JsonArray()),
        5 => Gen.Bool.Select(_ => (JsonNode?)new JsonObject()),
        6 => Gen.Long.Select(l => (JsonNode?)JsonValue.Create(l)),
        _ => Gen.Bool.Select(_ => (JsonNode?)null),
    });

    /// <summary>Mostly one of the meaningful values, sometimes anything (or the key left out: null).</summary>
    private static Gen<JsonNode?> Key(params object[] usual) =>
        Gen.Frequency((12, Gen.Int[0, usual.Length - 1].Select(i => (JsonNode?)JsonValue.Create(usual[i]))), (1, Scalar));

    /// <summary>
    /// Folds the keys into one generator that yields a list of pairs, then builds the object from
    /// it. A null value leaves its key out, so a JSON null is not written at this level.
    /// </summary>
    private static Gen<JsonNode?> Obj(params (string Key, Gen<JsonNode?> Value)[] keys)
    {
        // The list is made inside Select so that each draw starts from a new one, and each later
        // step copies it before adding its pair. Appending in place would let one draw change a
        // list that another still holds.
        Gen<List<(string, JsonNode?)>> pairs = Gen.Bool.Select(_ => new List<(string, JsonNode?)>());
        foreach (var (key, value) in keys)
            pairs = pairs.SelectMany(list => value.Select(v => new List<(string, JsonNode?)>(list) { (key, v) }));
        return pairs.Select(list =>
        {
            var o = new JsonObject();
            // A JsonNode can have only one parent, and attaching it to a second throws. The clone
            // lets the same generated value be used in more than one object.
            foreach (var (key, v) in list) if (v is not null) o[key] = v.DeepClone();
            return (JsonNode?)o;
        });
    }

    /// <summary>
    /// Five times in six this gives an array of 0 to max items, otherwise a scalar where an array
    /// is expected. Unlike in Obj, a null item stays in the array as a JSON null.
    /// </summary>
    private static Gen<JsonNode?> ArrayOf(Gen<JsonNode?> item, int max) =>
        Gen.Frequency((5, item.List[0, max].Select(items => (JsonNode?)new JsonArray(items.Select(i => i?.DeepClone()).ToArray()))), (1, Scalar));

    private static readonly Gen<JsonNode?> Ad = Obj(
        ("source", Key("Admob", "TopOn", "Unity", "GDT", "")),
        ("adid", Key("u1", "levelend_video", "gethint_rewardedVideo", "ca-app-pub-1/2", "")),
        ("loadSecond", Key(0, 5, 50000, -1, int.MaxValue)),
        ("showTimes", Key(0, 1, 3, -2)));

    private static readonly Gen<JsonNode?> Placement = Obj(
        ("name", Key(PlacementNames.Cast<object>().ToArray())),
        ("type", Key("Splash", "Banner", "Interstitial", "RewardVideo", "FullVideo", "Video")),
        ("playModel", Key("Priority", "Rotate", "Random", "rotate")),
        ("launchTime", Key(0, 1, 3, -1)),
        ("show", Key(true, false)),
        ("adList", ArrayOf(Ad, 4)));

    private static readonly Gen<JsonNode?> Vendor = Obj(
        ("name", Key("Admob", "TopOn", "Unity", "GDT", "vivo", "")),
        ("appid", Key("a|k", "a", "", "a|k|x", "4100001")),
        ("notinit", Key(false, true)));

    private static readonly Gen<string> AdConfig =
        Gen.Select(Obj(("vendorList", ArrayOf(Vendor, 4)), ("placeList", ArrayOf(Placement, 5))), Gen.Int[0, 9], Gen.Int[0, 2000], Gen.Char)
            .Select(t =>
            {
                var (node, op, pos, ch) = t;
                var text = node?.ToJsonString() ?? "null";
                // Clamped because pos can reach 2000 whatever the text length. With a
                // 900-character text and pos 1500, p is 900, so op 0 keeps the whole text and op 1
                // appends the character.
                int p = Math.Min(pos, text.Length);
                // Two draws in ten damage the text, by a cut or by one inserted character; the
                // other eight leave well-formed JSON, so that most samples get past parsing.
                return op switch { 0 => text[..p], 1 => text.Insert(p, ch.ToString()), _ => text };
            });

    /// <summary>
    /// Not cut or altered like AdConfig: the text stays well-formed JSON and only its values or
    /// missing keys are odd.
    /// </summary>
    private static readonly Gen<string> GbConfig =
        Obj(("appname", Key("Spindle", "")), ("channel", Key("desktop", "other")), ("debug", Key(true, false)),
                ("advertparam_levelend_it_lowerlevel", Key(0, 2, "3", "x")), ("advertparam_levelend_it_levelinterval", Key(1, "2", "-")))
            .Select(n => n?.ToJsonString() ?? "");

    [Fact]
    public void Generated_configurations_never_let_an_exception_out()
    {
        using var data = new TempFolder();
        var log = new PlatformLog();
        var prefs = new MemoryPreferenceStore();
        var files = new MemoryPackagedFiles();
        var folder = new DataFolder(data.Path);
        folder.EnsureExists();
        var clock = new ManualClock();
        var services = new PlatformServices
        {
            Log = log, Prefs = prefs, Files = files, DataFolder = folder, Web = new FakeWebRequests(),
            Device = new DeviceInfo(folder, log, "1.0.0", "com.spindle.game", "en"), Clock = clock, Random = new RandomSource(5),
            Hosts = new HostClassRegistry(log), App = new DesktopAppControl(log, openLinks: false),
        };
        // applied counts samples that ended with at least one placement, while placements counts
        // each name found in each sample. They show in the table row that the run did not pass
        // merely because nothing was configured.
        int applied = 0, placements = 0;
        string? failure = null;
        try
        {
            Gen.Select(AdConfig, GbConfig).Sample(t =>
            {
                var (ad, gb) = t;
                // The reset comes first because init works on static state left by the previous
                // sample. Services and sandbox must then be in place, and both texts stored,
                // before init runs.
                ClassWideState.Reset();
                QORVUtil.Bind(services);
                var sandbox = new AdSandbox(services.Random, log) { Headless = true };
                AdvertManager.UseSandbox(sandbox);
                prefs.SetString("adconfig", ad);
                prefs.SetString("gbconfig", gb);
                // The global text goes into the preferences and the packaged file alike, so either
                // source gives init the same generated content.
                files.StreamingAssets["gbcfg.json"] = gb;
                QORVManager.init();
                var manager = QORVManager.adManagerForTests;
                // Thrown inside the sample, so a missing manager is reported through the same path
                // as an exception from the SDK.
                if (manager is null) throw new InvalidOperationException("no mediation manager after start-up");
                if (manager.m_placementList.Count > 0) applied++;
                // The configured names are added because a generated name can be any scalar, not
                // just one from the fixed list.
                foreach (var name in PlacementNames.Concat(manager.m_placementList.Keys).Distinct())
                {
                    var p = manager.getPlacement(name);
                    if (p is null) continue;
                    placements++;
                    _ = p.isLoaded;
                    p.load(null, null);
                    sandbox.Advance(5);
                    // Called whether or not the load has finished, so show is also tried on a
                    // placement that is not ready.
                    p.show(null, null);
                    p.loadAndShow(null, null);
                    sandbox.DeliverPending();
                    p.close();
                    // Goes through the static entry point after the placement was closed. The
                    // clock then moves 30 seconds and pending answers are delivered, so late
                    // callbacks also run inside the sample.
                    QORVManager.showOrLoadAdvertmentByParam(name, null, 4);
                    clock.Advance(TimeSpan.FromSeconds(30));
                    sandbox.DeliverPending();
                }
            }, iter: Samples, threads: 1, seed: "0N0XIzNsQ0O2");
        }
        catch (Exception e) { failure = e.Message.Split('\n')[0]; }
        finally { ClassWideState.Reset(); }
        // Recorded before the assertion so that the table gets its row on failure too.
        var row = table.Record("configuration", $"{Samples} generated advert + global configurations",
            "no exception escapes the SDK or the mediation; start-up always makes the mediation manager",
            failure is null, failure ?? $"{applied} made placements, {placements} placements exercised");
        output.WriteLine(FaultTable.Format([row]));
        Assert.True(failure is null, failure);
    }
}
