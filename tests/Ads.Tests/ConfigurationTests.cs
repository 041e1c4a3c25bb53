/*
 * Checks how AdvertManager turns a JSON configuration into vendors, placements and ad controllers,
 * and what it does with faulty, stored or remote configurations. Vendor and Place build the JSON
 * parts, Cfg joins them into text, and _env.Start hands that text to a manager whose placements,
 * app ids and log lines are then compared. The remote tests queue an answer on the fake web
 * service and run updateRemoteConfig to its end with Drain. The manager and
 * QORVUtil.ConfigServerAddress are static, so tests depend on AdsEnv for a clean start and on the
 * shared xUnit collection, whose classes do not run in parallel.
 */
using System.Text;
using System.Text.Json.Nodes;
using Ads.Tests.Support;
using Qorv;
using Qorv.advertisement;
using Qorv.advertisement.Admob;
using Qorv.advertisement.TopOn;
using Qorv.advertisement.Unity;
using Spindle.Platform.AdNetworks.Admob;
using Spindle.Platform.AdNetworks.TopOn;
using Spindle.Platform.AdNetworks.Unity;
using Spindle.Platform.Services;

namespace Ads.Tests;

/// <summary>What an advert configuration makes: vendors, placements, controllers; its refusals and errors.</summary>
[Collection(AdsCollection.Name)]
public sealed class ConfigurationTests : IDisposable
{
    private readonly AdsEnv _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// M and P build the expected log line under the manager's and the placement's tag. The tag
    /// matters: the same words logged by the other class do not match. M("") gives the bare prefix,
    /// which InitConfigLinesNameTheTextInUse uses to pick out and trim the manager's lines.
    /// </summary>
    private static string M(string msg) => AdsEnv.Q(AdvertManager.TAG, msg);
    private static string P(string msg) => AdsEnv.Q(AdvertPlacement.TAG, msg);

    /// <summary>
    /// A null argument leaves its key out instead of writing a JSON null, so a test can tell an
    /// absent notinit from a false one.
    /// </summary>
    private static JsonObject Vendor(string name, string? appid, bool? notinit = null)
    {
        var v = new JsonObject { ["name"] = name };
        if (appid is not null) v["appid"] = appid;
        if (notinit is not null) v["notinit"] = notinit;
        return v;
    }

    /// <summary>
    /// Writes launchTime and show in every placement, because a configuration lacking either is
    /// rejected; tests of that rule remove or replace them. No ads means no adList key at all, not
    /// an empty list.
    /// </summary>
    private static JsonObject Place(string name, string? type, params JsonObject[] ads)
    {
        var p = new JsonObject { ["name"] = name, ["launchTime"] = 0, ["show"] = true };
        if (type is not null) p["type"] = type;
        // A JsonNode can have only one parent, so the ad objects belong to this placement from
        // here on and cannot be passed to a second one.
        if (ads.Length > 0) p["adList"] = new JsonArray(ads.Select(a => (JsonNode)a).ToArray());
        return p;
    }

    /// <summary>
    /// Clones each node before adding it, since a node that already has a parent cannot be added to
    /// another array. ThreeVendors is shared by many tests and would fail on its second use without
    /// this.
    /// </summary>
    private static string Cfg(JsonObject[] vendors, params JsonObject[] places) => new JsonObject
    {
        ["vendorList"] = new JsonArray(vendors.Select(v => v.DeepClone()).ToArray()),
        ["placeList"] = new JsonArray(places.Select(p => p.DeepClone()).ToArray()),
    }.ToJsonString();

    /// <summary>
    /// The TopOn entry packs an app id and a key into one value, split at '|'. The network receives
    /// the first part as its AppId, while getAppId returns the whole value.
    /// </summary>
    private static readonly JsonObject[] ThreeVendors =
        [Vendor("Admob", "admob-app"), Vendor("TopOn", "topon-id|topon-key-ABCD1234"), Vendor("Unity", "unity-game")];

    /// <summary>
    /// The source chooses the vendor's family of classes and the placement type chooses the class
    /// within it. FullVideo has no class of its own and is served by the interstitial controller.
    /// </summary>
    [Theory]
    [InlineData("Banner", "Admob", typeof(AdvertAdmobBannerController))]
    [InlineData("Interstitial", "Admob", typeof(AdvertAdmobInterstitialController))]
    [InlineData("FullVideo", "Admob", typeof(AdvertAdmobInterstitialController))]
    [InlineData("RewardVideo", "Admob", typeof(AdvertAdmobRewardedVideoController))]
    [InlineData("Banner", "TopOn", typeof(AdvertTopOnBannerController))]
    [InlineData("FullVideo", "TopOn", typeof(AdvertTopOnInterstitialController))]
    [InlineData("RewardVideo", "TopOn", typeof(AdvertTopOnRewardedVideoController))]
    [InlineData("Banner", "Unity", typeof(AdvertUnityBannerController))]
    [InlineData("Interstitial", "Unity", typeof(AdvertUnityInterstitialController))]
    [InlineData("RewardVideo", "Unity", typeof(AdvertUnityRewardedVideoController))]
    public void ControllerClassFollowsSourceAndType(string type, string source, Type expected)
    {
        var m = _env.Start(Cfg(ThreeVendors, Place("p", type, AdsEnv.Ad("x", 0, 0, source))));
        var c = Assert.Single(m.getPlacement("p")!.Controllers);
        Assert.IsType(expected, c);
        // The placement keeps type 6, but the controller inside it carries the interstitial type,
        // so the two values differ on purpose for FullVideo and must not be compared directly.
        if (type == "FullVideo")
        {
            Assert.Equal(6, m.getPlacement("p")!.Type);
            Assert.Equal(AdvertManager.ADTYPE_INTERSTITIAL, c.m_type);
        }
    }

    /// <summary>
    /// A misspelt or missing type falls back to type 1, the number of Splash, and no vendor here
    /// has a controller for that type. The placement is still made, with an error logged and an
    /// empty controller list.
    /// </summary>
    [Theory]
    [InlineData("Splash", "TopOn")]
    [InlineData("Splash", "Admob")]
    [InlineData("Splash", "Unity")]
    [InlineData("Intersitial", "TopOn")]
    [InlineData(null, "Admob")]
    public void SplashAndUnknownTypesMakeType1PlacementsWithoutUnits(string? type, string source)
    {
        var m = _env.Start(Cfg(ThreeVendors, Place("p", type, AdsEnv.Ad("x", 0, 0, source))));
        var p = m.getPlacement("p")!;
        Assert.Equal(1, p.Type);
        Assert.Empty(p.Controllers);
        Assert.True(_env.Logged(LogSeverity.Error, P("addAdvertController " + source + " unknow type 1")));
    }

    /// <summary>
    /// Two different refusals. GDT without a vendor entry has no app id and gives "not init", while
    /// the Admob ad beside it is still made. With a vendor entry the app id is registered, although
    /// initVendor does not know the name, so the ad gets past that check and fails on "unknow
    /// source".
    /// </summary>
    [Fact]
    public void UnknownSourcesAreSkippedByRegistration()
    {
        var vendors = ThreeVendors.Append(Vendor("GDT", "gdt-app")).ToArray();
        var m = _env.Start(Cfg(ThreeVendors, Place("a", "Interstitial", AdsEnv.Ad("x", 0, 0, "GDT"), AdsEnv.Ad("y", 0, 0, "Admob"))));
        Assert.Single(m.getPlacement("a")!.Controllers);
        Assert.True(_env.Logged(LogSeverity.Error, P("addAdvertController not init")));

        _env.Restart();
        m = _env.Start(Cfg(vendors, Place("a", "Interstitial", AdsEnv.Ad("x", 0, 0, "GDT"))));
        Assert.Empty(m.getPlacement("a")!.Controllers);
        Assert.True(_env.Logged(LogSeverity.Error, P("addAdvertController unknow source GDT")));
        Assert.True(_env.Logged(LogSeverity.Error, M("initVendor unknow adname GDT")));
        Assert.Equal("gdt-app", m.getAppId("GDT"));
    }

    /// <summary>
    /// The first placement of a name fixes type, show, launch time and play model; a later one only
    /// adds its ads to the list. The second ad is therefore made as an interstitial, although its
    /// own placement says Banner.
    /// </summary>
    [Fact]
    public void SameNamePlacementsMergeIntoTheFirst()
    {
        var first = Place("dup", "Interstitial", AdsEnv.Ad("a", 0, 0, "Admob"));
        var second = Place("dup", "Banner", AdsEnv.Ad("b", 0, 0, "TopOn"));
        second["show"] = false;
        second["launchTime"] = 9;
        second["playModel"] = "Rotate";
        var p = _env.Start(Cfg(ThreeVendors, first, second)).getPlacement("dup")!;
        Assert.Equal(3, p.Type);
        Assert.True(p.m_ifShow);
        Assert.Equal(0, p.ValidLaunchTime);
        Assert.Equal(AdvertPlacement.SHOWTYPE_PRIORITY, p.m_showType);
        Assert.Equal(["a", "b"], p.Controllers.Select(c => c.UnitId));
        Assert.IsType<AdvertTopOnInterstitialController>(p.Controllers[1]);
    }

    /// <summary>
    /// Repeated vendor entries are not merged: each one initialises the network, and the later app
    /// id overwrites the earlier. The placement without an adList is reported as an error but does
    /// not stop the application.
    /// </summary>
    [Fact]
    public void TwoTopOnVendorsInitialiseTwiceAndKeepTheSecondAppId()
    {
        var m = _env.Start(Cfg([Vendor("TopOn", "id1|key1-0000"), Vendor("TopOn", "id2|key2-9999")], Place("p", "Interstitial")));
        Assert.Equal(2, _env.TopOn.InitCalls);
        Assert.Equal("id2", _env.TopOn.AppId);
        Assert.Equal("id2|key2-9999", m.getAppId("TopOn"));
        Assert.True(_env.Logged(LogSeverity.Error, M("libInitByJConfig place p without adlist ")));
    }

    /// <summary>
    /// The flag holds back only the start of the network. The app id is still registered, and that
    /// registration is what allows the Admob unit to be made.
    /// </summary>
    [Fact]
    public void NotinitRegistersWithoutStarting()
    {
        var m = _env.Start(Cfg([Vendor("Admob", "admob-app", true), Vendor("Unity", "g", true)],
            Place("p", "Interstitial", AdsEnv.Ad("a", 0, 0, "Admob"))));
        _env.Deliver();
        Assert.Equal(0, _env.Admob.InitializeCalls);
        Assert.Equal(0, _env.Unity.InitializeCalls);
        Assert.Equal("admob-app", m.getAppId("Admob"));
        Assert.Single(m.getPlacement("p")!.Controllers);
        Assert.True(_env.Logged(M("initVendor source Admob appId admob-app notinit True")));
    }

    /// <summary>
    /// The one debug argument becomes Unity's test mode and TopOn's debug log.
    /// </summary>
    [Fact]
    public void NetworksStartWithTheirSettings()
    {
        _env.Start(Cfg(ThreeVendors, Place("p", "Interstitial")), debug: true);
        _env.Deliver();
        Assert.Equal(("unity-game", true), (_env.Unity.GameId, _env.Unity.TestMode));
        Assert.True(_env.TopOn.DebugLog);
        Assert.Equal(QORVManager.channel, _env.TopOn.Channel);
        Assert.True(_env.Logged(M("initVendor init admob status SimAdmobInitStatus(Ready)")));
    }

    /// <summary>
    /// Start makes the first application. The second moves the current placements into
    /// m_bkplacementList, where the old object stays the same instance, and fills a new list. The
    /// third finds both lists in use and is refused.
    /// </summary>
    [Fact]
    public void SecondApplicationReplacesThePlacementsAndTheThirdIsRefused()
    {
        var m = _env.Start(Cfg(ThreeVendors, Place("a", "Interstitial", AdsEnv.Ad("a1", 0, 0, "Admob"))));
        var oldA = m.getPlacement("a");
        var second = JsonNode.Parse(Cfg(ThreeVendors, Place("b", "Interstitial", AdsEnv.Ad("b1", 0, 0, "Admob"))))!.AsObject();
        Assert.True(m.libInitByJConfig(second));
        Assert.Null(m.getPlacement("a"));
        Assert.NotNull(m.getPlacement("b"));
        Assert.Same(oldA, m.m_bkplacementList!["a"]);

        var third = JsonNode.Parse(Cfg([Vendor("TopOn", "id3|key3-3333")], Place("c", "Interstitial")))!.AsObject();
        Assert.False(m.libInitByJConfig(third));
        Assert.True(_env.Logged(LogSeverity.Error, M("libInitByJConfig placelist and bk placelist all not null")));
        Assert.Null(m.getPlacement("c"));
        // The refusal comes after the vendors have been read, so the new app id is registered even
        // though the call returned false and placement "c" was not made.
        Assert.Equal("id3|key3-3333", m.getAppId("TopOn"));
    }

    /// <summary>
    /// A missing list makes the call return false with its own error line, but Start still gives a
    /// manager. The call is repeated directly because Start does not hand back that result.
    /// </summary>
    [Theory]
    [InlineData("{\"placeList\":[]}", "libInitByJConfig vendorlist null")]
    [InlineData("{\"vendorList\":[]}", "libInitByJConfig placelist null")]
    public void MissingListsAreRefused(string cfg, string line)
    {
        var m = _env.Start(cfg);
        Assert.True(_env.Logged(LogSeverity.Error, M(line)));
        Assert.False(m.libInitByJConfig(JsonNode.Parse(cfg)!.AsObject()));
        Assert.False(m.libInitByJConfig(null));
        Assert.True(_env.Logged(LogSeverity.Error, M("libInitByJConfig param null")));
    }

    /// <summary>
    /// Each text is valid JSON with a wrong shape or type, such as an object for a list, "1" for a
    /// number or 1 for a boolean. The row whose ad lacks loadSecond shows that the unit's
    /// AdvertConfigException is caught by the manager too and becomes a false result.
    /// </summary>
    [Theory]
    [InlineData("{\"vendorList\":{},\"placeList\":[]}")]
    [InlineData("{\"vendorList\":[1],\"placeList\":[]}")]
    [InlineData("{\"vendorList\":[{\"name\":\"Admob\",\"notinit\":\"yes\"}],\"placeList\":[]}")]
    [InlineData("{\"vendorList\":[],\"placeList\":[{\"name\":\"p\",\"show\":true}]}")]
    [InlineData("{\"vendorList\":[],\"placeList\":[{\"name\":\"p\",\"launchTime\":\"1\",\"show\":true}]}")]
    [InlineData("{\"vendorList\":[],\"placeList\":[{\"name\":\"p\",\"launchTime\":1,\"show\":1}]}")]
    [InlineData("{\"vendorList\":[{\"name\":\"Admob\",\"appid\":\"a\"}],\"placeList\":[{\"name\":\"p\",\"type\":\"Interstitial\",\"launchTime\":1,\"show\":true,\"adList\":[{\"source\":\"Admob\",\"adid\":\"x\",\"showTimes\":1}]}]}")]
    [InlineData("{\"vendorList\":[],\"placeList\":[{\"name\":\"p\",\"launchTime\":1,\"show\":true,\"adList\":{}}]}")]
    public void MalformedValuesStopTheApplicationWithoutThrowing(string cfg)
    {
        AdvertManager? m = null;
        var ex = Record.Exception(() => m = _env.Start(cfg));
        Assert.Null(ex);
        Assert.False(m!.libInitByJConfig(JsonNode.Parse(cfg)!.AsObject()));
        Assert.Contains(_env.Lines(LogSeverity.Error), l => l.StartsWith(M("libInitByJConfig config error "), StringComparison.Ordinal));
    }

    /// <summary>
    /// Nothing is rolled back when an entry fails. Vendors are read before placements and each list
    /// in order, so whatever stands before the fault stays usable after the error.
    /// </summary>
    [Theory]
    [InlineData("missing show")]
    [InlineData("vendor not an object")]
    [InlineData("placement not an object")]
    [InlineData("ad not an object")]
    public void AConfigErrorKeepsWhatWasMadeBeforeIt(string fault)
    {
        var early = Place("early", "Interstitial", AdsEnv.Ad("e", 0, 0, "Admob"));
        var late = Place("late", "Interstitial");
        late.Remove("show");
        var cfg = JsonNode.Parse(Cfg(ThreeVendors, early, late))!.AsObject();
        var places = cfg["placeList"]!.AsArray();
        switch (fault)
        {
            // The bad vendor is appended after the three good ones, so Unity's app id is already
            // registered when reading stops. The placements are cleared because none would be
            // reached, which is why the last check leaves this case out.
            case "vendor not an object": cfg["vendorList"]!.AsArray().Add(1); places.Clear(); break;
            case "placement not an object": places[1] = 1; break;
            // Removes the late placement and puts the bad entry after the ad "e". The placement
            // and its first unit survive a fault further along in its own ad list.
            case "ad not an object": places.RemoveAt(1); places[0]!["adList"]!.AsArray().Add("x"); break;
        }
        var m = _env.Start(cfg.ToJsonString());

        Assert.Contains(_env.Lines(LogSeverity.Error), l => l.StartsWith(M("libInitByJConfig config error "), StringComparison.Ordinal));
        Assert.Equal("unity-game", m.getAppId("Unity"));
        Assert.Null(m.getPlacement("late"));
        if (fault != "vendor not an object")
            Assert.Equal(["e"], m.getPlacement("early")!.Controllers.Select(c => c.UnitId));
    }

    /// <summary>
    /// With neither a stored nor a packaged text, getInstance still returns a manager. Unknown
    /// names give null, and an empty name also logs an error.
    /// </summary>
    [Fact]
    public void NoConfigurationLeavesAnEmptyManager()
    {
        var m = AdvertManager.getInstance("a", "d", false);
        Assert.True(_env.Logged(M("getPreferenceString from Resources")));
        Assert.True(_env.Logged(LogSeverity.Error, M("Init config can not find config")));
        Assert.Null(m.getPlacement("levelend_it"));
        Assert.Null(m.getPlacement(""));
        Assert.True(_env.Logged(LogSeverity.Error, M("createPlacement param error ")));
        // A later getInstance returns the same manager and updates it only in part: the null name
        // keeps "a", the description becomes "d2", and the debug flag stays at its first value.
        Assert.Same(m, AdvertManager.getInstance(null, "d2", true));
        Assert.Equal(("a", "d2", false), (m.AppName, m.AppDesc, m.m_ifDebug));
    }

    /// <summary>
    /// The packaged text is only a fallback: once a stored one exists, the packaged placements are
    /// not added to it.
    /// </summary>
    [Fact]
    public void StoredConfigurationWinsOverThePackagedOne()
    {
        _env.Prefs.SetString(QORVUtil.PREFERENCE_TAG_ADCONFIG, Cfg(ThreeVendors, Place("stored", "Interstitial")));
        var m = _env.Start(Cfg(ThreeVendors, Place("packaged", "Interstitial")));
        Assert.NotNull(m.getPlacement("stored"));
        Assert.Null(m.getPlacement("packaged"));
        Assert.True(Directory.Exists(Path.Combine(_env.DataPath, "Qorv")));
    }

    /// <summary>
    /// Reading Instance does not create a manager; only getInstance does. The test needs the static
    /// manager to be unset when it starts.
    /// </summary>
    [Fact]
    public void InstanceWithoutManagerLogsAndIsAbsent()
    {
        Assert.Null(AdvertManager.Instance);
        Assert.True(_env.Logged(LogSeverity.Error, M("getInstance return null")));
    }

    /// <summary>
    /// The numbers match the placement types used above. 0, 4 and 7 have no type and give
    /// "UnknowType"; 4 is a gap between Interstitial and RewardVideo.
    /// </summary>
    [Theory]
    [InlineData(0, "UnknowType")]
    [InlineData(1, "Splash")]
    [InlineData(2, "Banner")]
    [InlineData(3, "Interstitial")]
    [InlineData(4, "UnknowType")]
    [InlineData(5, "RewardVideo")]
    [InlineData(6, "FullVideo")]
    [InlineData(7, "UnknowType")]
    public void AdTypeNames(int type, string name) => Assert.Equal(name, AdvertManager.getAdTtypeString(type));

    /// <summary>
    /// The smallest launch time of all placements decides, here 3 out of 3 and 5, and the limit is
    /// inclusive: run 2 adds nothing, run 3 adds the permissions. The three later calls share one
    /// list, which ends with just two entries, so repeated calls add no duplicates and Admob asks
    /// for nothing.
    /// </summary>
    [Fact]
    public void PermissionsWaitForTheSmallestLaunchTime()
    {
        var p3 = Place("a", "Interstitial");
        p3["launchTime"] = 3;
        var p5 = Place("b", "Interstitial");
        p5["launchTime"] = 5;
        var m = _env.Start(Cfg(ThreeVendors, p3, p5));
        var list = new List<string>();
        _env.RunCount = 2;
        m.getNeededPermissionByAdSource("TT", list);
        Assert.Empty(list);
        Assert.True(_env.Logged(M("getNeededPermissionByAdSource launchtime lower then min valid launch time")));
        _env.RunCount = 3;
        m.getNeededPermissionByAdSource("TT", list);
        m.getNeededPermissionByAdSource("GDT", list);
        m.getNeededPermissionByAdSource("Admob", list);
        Assert.Equal([AdvertManager.PERMISSION_READ_PHONE_STATE, AdvertManager.PERMISSION_WRITE_EXTERNAL_STORAGE], list);
    }

    /// <summary>
    /// Without placements there is no smallest launch time to wait for, so even run 0 passes. The
    /// two rows reach that state differently: no configuration was found, or one was applied with
    /// an empty placement list.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"vendorList\":[],\"placeList\":[]}")]
    public void WithoutPlacementsPermissionsAreGivenFromTheFirstLaunch(string? cfg)
    {
        var m = cfg is null ? AdvertManager.getInstance("a", "d", false) : _env.Start(cfg);
        Assert.Null(m.getPlacement("levelend_it"));
        _env.RunCount = 0;
        var list = new List<string>();
        var ex = Record.Exception(() => m.getNeededPermissionByAdSource("vivo", list));
        Assert.Null(ex);
        Assert.Equal([AdvertManager.PERMISSION_READ_PHONE_STATE, AdvertManager.PERMISSION_WRITE_EXTERNAL_STORAGE], list);
    }

    /// <summary>The manager's lines while it reads its configuration; "E " marks an error line.</summary>
    public static TheoryData<string?, string?, string[]> InitLines => new()
    {
        { null, "{\"vendorList\":[],\"placeList\":[]}",
            ["getPreferenceString from Resources", "Init config by {\"vendorList\":[],\"placeList\":[]}"] },
        { "{\"vendorList\":[],\"placeList\":[ ]}", "{\"vendorList\":[],\"placeList\":[]}",
            ["Init config by {\"vendorList\":[],\"placeList\":[ ]}"] },
        { "", "{\"vendorList\":[],\"placeList\":[]}",
            ["getPreferenceString from Resources", "Init config by {\"vendorList\":[],\"placeList\":[]}"] },
        { null, null, ["getPreferenceString from Resources", "E Init config can not find config"] },
        { null, "", ["getPreferenceString from Resources", "E Init config can not find config"] },
    };

    /// <summary>
    /// An empty stored text counts as absent and falls back to the packaged one, and an empty
    /// packaged text counts as no configuration. The space inside "[ ]" is the only difference
    /// between the two texts in the second row, and it proves which one was used.
    /// </summary>
    [Theory]
    [MemberData(nameof(InitLines))]
    public void InitConfigLinesNameTheTextInUse(string? stored, string? packaged, string[] expected)
    {
        // Null leaves the preference or file out entirely, which is a different case from storing
        // an empty text.
        if (stored is not null) _env.Prefs.SetString(QORVUtil.PREFERENCE_TAG_ADCONFIG, stored);
        if (packaged is not null) _env.Files.StreamingAssets["adcfg.json"] = packaged;
        AdvertManager.getInstance("Spindle", "desc", false);
        var lines = _env.Log.Lines.Where(l => l.Message.StartsWith(M(""), StringComparison.Ordinal))
            .Select(l => (l.Severity == LogSeverity.Error ? "E " : "") + l.Message[M("").Length..]);
        Assert.Equal(expected, lines);
    }

    // ---------- remote configuration ----------

    private void Serve(string body) => _env.Web.EnqueueBytes(Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// The answer is stored exactly as received, because the next update compares texts. The
    /// second, equal answer is only logged as unchanged, so it does not use up another application
    /// of libInitByJConfig, which would be refused as the third.
    /// </summary>
    [Fact]
    public void RemoteAnswerIsAppliedStoredAndSkippedWhenUnchanged()
    {
        QORVUtil.ConfigServerAddress = "https://config.example";
        var m = _env.Start(Cfg(ThreeVendors, Place("old", "Interstitial")));
        var answer = Cfg(ThreeVendors, Place("new", "Interstitial"));
        Serve(answer);
        AdsEnv.Drain(m.updateRemoteConfig("desktop"));

        var request = Assert.Single(_env.Web.Requests);
        Assert.Equal(("POST", "https://config.example/appserver/index.php/GetADConfig"), (request.Method, request.Url));
        Assert.Equal(["did", "package_name", "channel", "os"], request.Form.Select(f => f.Key));
        Assert.True(_env.Logged(M("updateRemoteConfig https://config.example/appserver/index.php/GetADConfig")));
        Assert.Equal(answer, _env.Prefs.GetString(QORVUtil.PREFERENCE_TAG_ADCONFIG));
        Assert.NotNull(m.getPlacement("new"));
        Assert.Null(m.getPlacement("old"));

        Serve(answer);
        AdsEnv.Drain(m.updateRemoteConfig("desktop"));
        Assert.True(_env.Logged(M("get remote config same with local")));
    }

    /// <summary>
    /// The comparison is with the stored copy, not with the configuration in use: the manager may
    /// be running on the packaged text, as in the first two rows. In the last row the placement
    /// "answer" exists because Start already read it from the stored copy.
    /// </summary>
    [Theory]
    [InlineData(null, true)]        // nothing stored yet: the first answer is applied
    [InlineData("", true)]          // an empty stored copy differs from every answer
    [InlineData("stored", true)]    // a stored copy that differs from the answer
    [InlineData("answer", false)]   // the answer equals the stored copy
    public void RemoteAnswerIsAppliedUnlessItEqualsTheStoredCopy(string? stored, bool applied)
    {
        QORVUtil.ConfigServerAddress = "https://config.example";
        var storedText = Cfg(ThreeVendors, Place("stored", "Interstitial"));
        var answer = Cfg(ThreeVendors, Place("answer", "Interstitial"));
        // The words "stored" and "answer" stand for full configurations; any other value, here the
        // empty string, is stored as it is.
        if (stored is not null)
            _env.Prefs.SetString(QORVUtil.PREFERENCE_TAG_ADCONFIG, stored switch { "stored" => storedText, "answer" => answer, _ => stored });
        var m = _env.Start(Cfg(ThreeVendors, Place("packaged", "Interstitial")));
        Serve(answer);
        AdsEnv.Drain(m.updateRemoteConfig("desktop"));

        Assert.NotNull(m.getPlacement("answer"));
        Assert.Equal(!applied, _env.Logged(M("get remote config same with local")));
        // The applied text is logged only after MaskConfigText has run over it, so the expected
        // line has to be built the same way.
        Assert.Equal(applied, _env.Logged(M("get remote config " + AdvertManager.MaskConfigText(answer))));
        if (applied) Assert.Equal(answer, _env.Prefs.GetString(QORVUtil.PREFERENCE_TAG_ADCONFIG));
    }

    /// <summary>
    /// Storing happens only after a successful application. An answer that fails in transport, in
    /// parsing or in libInitByJConfig leaves the preference unset and the old placements in force.
    /// </summary>
    [Theory]
    [InlineData("net")]
    [InlineData("http")]
    [InlineData("http with a configuration")]
    [InlineData("empty")]
    [InlineData("notjson")]
    [InlineData("array")]
    [InlineData("noplacelist")]
    public void FailedRemoteAnswersStoreNothing(string kind)
    {
        QORVUtil.ConfigServerAddress = "https://config.example";
        var m = _env.Start(Cfg(ThreeVendors, Place("old", "Interstitial")));
        switch (kind)
        {
            case "net": _env.Web.EnqueueNetworkError("unreachable"); break;
            case "http": _env.Web.EnqueueHttpError(500); break;
            // The body is a usable configuration, so this case proves that the status decides: the
            // body of an HTTP error is not applied.
            case "http with a configuration": _env.Web.EnqueueHttpError(500, Cfg(ThreeVendors, Place("new", "Interstitial"))); break;
            case "empty": _env.Web.EnqueueBytes([]); break;
            case "notjson": Serve("{oops"); break;
            case "array": Serve("[1,2]"); break;
            case "noplacelist": Serve("{\"vendorList\":[]}"); break;
        }
        var ex = Record.Exception(() => AdsEnv.Drain(m.updateRemoteConfig("desktop")));
        Assert.Null(ex);
        Assert.False(_env.Prefs.HasKey(QORVUtil.PREFERENCE_TAG_ADCONFIG));
        Assert.NotNull(m.getPlacement("old"));
        Assert.Null(m.getPlacement("new"));
        // Null marks the two parse failures, whose messages continue with further text; for them
        // only the start of the line is compared.
        var expected = kind switch
        {
            "net" => "get remote config netRequest error unreachable",
            "http" or "http with a configuration" => "get remote config netRequest error HTTP/1.1 500",
            "empty" => "get remote config error",
            "noplacelist" => "libInitByJConfig placelist null",
            _ => null,
        };
        if (expected is not null) Assert.True(_env.Logged(LogSeverity.Error, M(expected)));
        else Assert.Contains(_env.Lines(LogSeverity.Error), l => l.StartsWith(M("get remote config error "), StringComparison.Ordinal));
    }

    /// <summary>
    /// No address is set here, so the update must finish without sending a request. This relies on
    /// the static address not being left over from another test.
    /// </summary>
    [Fact]
    public void RemoteUpdateWithoutServerAddressSendsNothing()
    {
        var m = _env.Start(Cfg(ThreeVendors, Place("old", "Interstitial")));
        AdsEnv.Drain(m.updateRemoteConfig("desktop"));
        Assert.Empty(_env.Web.Requests);
    }
}
