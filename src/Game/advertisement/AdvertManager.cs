/*
 * Keeps the process's one mediation manager and turns an advert configuration into started
 * networks and named placements. getInstance creates the manager once, then on each call applies
 * the stored text, or the packaged one when nothing is stored, through libInitByJConfig; the
 * remote fetch enters at the same method. Apply starts the vendors, sets the current placements
 * aside in m_bkplacementList, then builds new ones and gives them their ads. No step is rolled
 * back when a later one fails, so after a false result the vendor and placement tables may hold
 * part of a configuration.
 */
using System.Text.Json.Nodes;
using Spindle.Platform.AdNetworks;

namespace Qorv.advertisement;

/// <summary>The mediation manager: placements built from the advert configuration. One per process.</summary>
public partial class AdvertManager
{
    public const string TAG = "AdvertManager";
    public const string LOCALPATHNAME = "Qorv/";
    public const string PERMISSION_READ_PHONE_STATE = "android.permission.READ_PHONE_STATE";
    public const string PERMISSION_WRITE_EXTERNAL_STORAGE = "android.permission.WRITE_EXTERNAL_STORAGE";

    /// <summary>
    /// These codes are what placements receive as their type. A number outside the set, such as 4,
    /// reads as "UnknowType" in getAdTtypeString.
    /// </summary>
    public const int ADTYPE_SPLASH = 1;
    public const int ADTYPE_BANNER = 2;
    public const int ADTYPE_INTERSTITIAL = 3;
    public const int ADTYPE_REWARDVIDEO = 5;
    public const int ADTYPE_FULLVIDEO = 6;

    public const string ADSOURCE_ADMOB = "Admob";
    public const string ADSOURCE_TOPON = "TopOn";
    public const string ADSOURCE_UNITY = "Unity";
    public const string ADSOURCE_VIVO = "vivo";
    public const string ADSOURCE_GDT = "GDT";
    public const string ADSOURCE_TT = "TT";

    public const string CFG_TAG_VENDORLIST = "vendorList";
    public const string CFG_TAG_APPID = "appid";
    public const string CFG_TAG_NAME = "name";
    public const string CFG_TAG_TYPE = "type";
    public const string CFG_TAG_NOTINIT = "notinit";
    public const string CFG_TAG_PLACEMENTLIST = "placeList";
    public const string CFG_TAG_PLACEMENTPLAYMODEL = "playModel";
    public const string CFG_TAG_PLACEMENTLAUNCHTIME = "launchTime";
    public const string CFG_TAG_PLACEMENTIFSHOW = "show";
    public const string CFG_TAG_ADLIST = "adList";
    public const string CFG_TAG_ADSOURCE = "source";

    /// <summary>
    /// Guards the creation and the reset of m_Instance; the configuration work in getInstance runs
    /// outside it.
    /// </summary>
    private static readonly object s_lock = new();
    private static AdvertManager? m_Instance;
    private static AdSandbox? m_sandbox;

    protected internal string m_localPath = "";
    protected internal string? m_appName;
    protected internal string? m_appDesc;
    protected internal bool m_ifDebug;
    /// <summary>
    /// Maps a vendor name to its app id, compared by exact case. The id is null when the
    /// configuration gave no string for it, and a later configuration that names the vendor again
    /// overwrites it.
    /// </summary>
    protected internal readonly Dictionary<string, string?> m_vendorList = new(StringComparer.Ordinal);
    protected internal Dictionary<string, AdvertPlacement> m_placementList = new(StringComparer.Ordinal);
    /// <summary>
    /// The placements that were in use before the last swap in Apply. While this is not null and
    /// m_placementList has entries, Apply refuses another configuration.
    /// </summary>
    protected internal Dictionary<string, AdvertPlacement>? m_bkplacementList;
    /// <summary>The networks of the configuration whose placements are in use, in its order (<see cref="m_vendorList"/> keeps every network ever named).</summary>
    protected internal List<string> m_configVendors = new();

    /// <summary>
    /// A failure with the data folder is logged and not thrown, so the manager still comes into
    /// being. m_localPath is set before the folder is made: it keeps the full path if only the
    /// creation fails, and stays empty if the folder itself cannot be had.
    /// </summary>
    private AdvertManager(string? appName, string? appDesc, bool ifDebug)
    {
        m_appName = appName;
        m_appDesc = appDesc;
        m_ifDebug = ifDebug;
        try
        {
            var folder = QORVUtil.Platform.DataFolder;
            m_localPath = Path.Combine(folder.Path, LOCALPATHNAME);
            if (!folder.Exists(LOCALPATHNAME)) folder.CreateFolder(LOCALPATHNAME);
        }
        catch (Exception e)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "local folder " + LOCALPATHNAME + " cannot be made: " + e.Message);
        }
    }

    internal static void Log(int level, string msg) => QORVUtil.QORVLog(level, TAG, msg);

    internal static string Bool(bool b) => b ? "True" : "False";

    /// <summary>
    /// Hands the mediation the run's ad simulation, whose network stand-ins the controllers drive (each network's
    /// folder reaches its stand-in here). The run calls it before the mediation starts.
    /// </summary>
    public static void UseSandbox(AdSandbox sandbox) => m_sandbox = sandbox ?? throw new ArgumentNullException(nameof(sandbox));

    /// <summary>The run's ad simulation. The mediation never makes one of its own (no frame would advance it, so every
    /// load would quietly go unfilled): without one handed over it throws, and the network's caller logs the line.</summary>
    public static AdSandbox Sandbox => m_sandbox ?? throw new InvalidOperationException(
        "run composed without an ad simulation: the mediation asked for a network stand-in before AdvertManager.UseSandbox handed it one");

    /// <summary>Whether the mediation drives this ad simulation.</summary>
    public static bool Drives(AdSandbox sandbox) => ReferenceEquals(m_sandbox, sandbox);

    /// <summary>
    /// Returns the manager even when no configuration was found or applied, so a result is no sign
    /// of success. The names replace the earlier ones on each call unless null, while ifDebug
    /// counts only in the call that creates the instance.
    /// </summary>
    public static AdvertManager getInstance(string? appName, string? appDesc, bool ifDebug)
    {
        // The outer test spares later calls the lock; the ??= inside it tests again, so two
        // threads that both saw null still end up with one instance.
        if (m_Instance is null)
        {
            lock (s_lock)
            {
                m_Instance ??= new AdvertManager(appName, appDesc, ifDebug);
            }
        }
        var manager = m_Instance;
        if (appName is not null) manager.m_appName = appName;
        if (appDesc is not null) manager.m_appDesc = appDesc;

        var text = QORVUtil.getPreferenceString(QORVUtil.PREFERENCE_TAG_ADCONFIG);
        var origin = AdvertConfigOrigin.Stored;
        // Only a null or empty stored text leads to the packaged file. A stored text that does not
        // parse or apply is logged, and the packaged file is not tried after it.
        if (string.IsNullOrEmpty(text))
        {
            Log(QORVUtil.LOG_TYPE_DEBUG, "getPreferenceString from Resources");
            text = QORVUtil.getStringFromStreamingAssets("adcfg.json");
            origin = AdvertConfigOrigin.Packaged;
            if (string.IsNullOrEmpty(text))
            {
                Log(QORVUtil.LOG_TYPE_ERROR, "Init config can not find config");
                AdvertObservation.Tell(o => o.ConfigApplied(AdvertConfigKind.Advert, AdvertConfigOrigin.None, false));
                return manager;
            }
        }
        Log(QORVUtil.LOG_TYPE_DEBUG, "Init config by " + MaskConfigText(text));
        var config = AdvertJson.ParseObject(text, out var error, "Init config");
        var applied = false;
        if (config is null)
            Log(QORVUtil.LOG_TYPE_ERROR, "Init config error " + error);
        else
            applied = manager.libInitByJConfig(config);
        // The history receives only texts that were applied, whereas observers are told of both
        // results.
        if (applied) QORVConfigHistory.record(AdvertConfigKind.Advert, origin, text);
        AdvertObservation.Tell(o => o.ConfigApplied(AdvertConfigKind.Advert, origin, applied));
        return manager;
    }

    /// <summary>The instance or null, read without a log line (for tools that only observe).</summary>
    public static AdvertManager? Current => m_Instance;

    /// <summary>
    /// Creates nothing: until getInstance has run, a read logs an error and gives null.
    /// </summary>
    public static AdvertManager? Instance
    {
        get
        {
            if (m_Instance is null) Log(QORVUtil.LOG_TYPE_ERROR, "getInstance return null");
            return m_Instance;
        }
    }

    public static string getAdTtypeString(int adtype) => adtype switch
    {
        ADTYPE_SPLASH => "Splash",
        ADTYPE_BANNER => "Banner",
        ADTYPE_INTERSTITIAL => "Interstitial",
        ADTYPE_REWARDVIDEO => "RewardVideo",
        ADTYPE_FULLVIDEO => "FullVideo",
        _ => "UnknowType",
    };

    /// <summary>
    /// The first placement made under a name wins. A second call with that name returns the
    /// existing one and ignores the new type, show type, launch times and show flag, so two entries
    /// of the same name in a configuration add their ads to one placement.
    /// </summary>
    public virtual AdvertPlacement? createPlacement(int type, string? position, int showType, int validLaunchTimes, bool ifShow)
    {
        if (string.IsNullOrEmpty(position))
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "createPlacement param error ");
            return null;
        }
        if (m_placementList.TryGetValue(position, out var existing)) return existing;
        var placement = new AdvertPlacement(type, position, showType, validLaunchTimes, ifShow, m_ifDebug);
        m_placementList[position] = placement;
        return placement;
    }

    /// <summary>
    /// Looks only at the placements in use, not at those set aside in m_bkplacementList. An empty
    /// name is logged; an unknown one gives null without a log line.
    /// </summary>
    public virtual AdvertPlacement? getPlacement(string? position)
    {
        if (string.IsNullOrEmpty(position))
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "createPlacement param error ");
            return null;
        }
        return m_placementList.GetValueOrDefault(position);
    }

    /// <summary>
    /// Null has two meanings here: the vendor was never named, or it was named without a string app
    /// id.
    /// </summary>
    public virtual string? getAppId(string? source) =>
        source is not null && m_vendorList.TryGetValue(source, out var id) ? id : null;

    public virtual string? AppName => m_appName;
    public virtual string? AppDesc => m_appDesc;

    /// <summary>
    /// Adds to the caller's list, without duplicates, and leaves it as it is for sources other than
    /// the three tested below. Nothing is added while the run count is below the smallest launch
    /// time of the placements: with launch times 3 and 5, run 2 adds nothing and run 3 does.
    /// </summary>
    public virtual void getNeededPermissionByAdSource(string? source, List<string>? permissionList)
    {
        if (permissionList is null) return;
        if (QORVUtil.AppRunCount < MinValidLaunchtime)
        {
            Log(QORVUtil.LOG_TYPE_DEBUG, "getNeededPermissionByAdSource launchtime lower then min valid launch time");
            return;
        }
        if (source is ADSOURCE_VIVO or ADSOURCE_GDT or ADSOURCE_TT)
        {
            addNeededPermission(permissionList, PERMISSION_READ_PHONE_STATE);
            addNeededPermission(permissionList, PERMISSION_WRITE_EXTERNAL_STORAGE);
        }
    }

    private static void addNeededPermission(List<string> list, string permission)
    {
        if (!list.Contains(permission)) list.Add(permission);
    }

    /// <summary>
    /// Min throws on an empty sequence of integers, so no placements gives -1, which a run count of
    /// 0 or more is never below.
    /// </summary>
    private int MinValidLaunchtime =>
        m_placementList.Count == 0 ? -1 : m_placementList.Values.Min(p => p.ValidLaunchTime);

    /// <summary>Applies an advert configuration: starts its networks and makes its placements.</summary>
    public virtual bool libInitByJConfig(JsonObject? config)
    {
        if (config is null)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "libInitByJConfig param null");
            return false;
        }
        try
        {
            // Only AdvertConfigException becomes a false result. Any other exception passes to the
            // caller: updateRemoteConfig catches it, getInstance does not.
            return Apply(config);
        }
        catch (AdvertConfigException e)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "libInitByJConfig config error " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The order matters: networks are started before any placement receives its ads, and both
    /// lists are looked up before the placements are swapped, so a missing or wrongly typed
    /// placeList leaves the current placements in use.
    /// </summary>
    private bool Apply(JsonObject config)
    {
        var vendors = AdvertJson.ObjectArray(config, CFG_TAG_VENDORLIST);
        if (vendors is null)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "libInitByJConfig vendorlist null");
            return false;
        }
        // The array is walked lazily, so a bad element or a bad notinit value ends the
        // configuration only after the vendors before it have been started and recorded.
        foreach (var vendor in vendors)
        {
            var notinit = AdvertJson.OptionalBool(vendor, CFG_TAG_NOTINIT, false);
            initVendorByAppID(AdvertJson.Text(vendor, CFG_TAG_NAME), AdvertJson.Text(vendor, CFG_TAG_APPID), notinit);
        }

        var places = AdvertJson.ObjectArray(config, CFG_TAG_PLACEMENTLIST);
        if (places is null)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "libInitByJConfig placelist null");
            return false;
        }
        // An empty table is filled in place; otherwise it becomes the backup and a new one takes
        // over. If nothing else clears the backup, a first configuration fills the table, a second
        // moves it aside, and a third returns false here, with its vendors already started.
        if (m_placementList.Count > 0)
        {
            if (m_bkplacementList is not null)
            {
                Log(QORVUtil.LOG_TYPE_ERROR, "libInitByJConfig placelist and bk placelist all not null");
                return false;
            }
            m_bkplacementList = m_placementList;
            m_placementList = new Dictionary<string, AdvertPlacement>(StringComparer.Ordinal);
        }

        // Walks the vendors a second time, after the swap, so the list matches the new placement
        // table. Missing and empty names are dropped and repeats keep their first position: TT,
        // GDT, TT gives TT, GDT.
        m_configVendors = vendors.Select(v => AdvertJson.Text(v, CFG_TAG_NAME)).OfType<string>().Where(n => n.Length > 0)
            .Distinct(StringComparer.Ordinal).ToList();
        foreach (var place in places)
        {
            var name = AdvertJson.Text(place, CFG_TAG_NAME);
            var type = getPlaceTypeByConfig(AdvertJson.Text(place, CFG_TAG_TYPE));
            var model = getPlayModelByConfig(AdvertJson.Text(place, CFG_TAG_PLACEMENTPLAYMODEL));
            // Unlike type and playModel, which fall back to a default, launchTime and show must be
            // present and of the right kind. They are read before createPlacement, so a bad value
            // throws before this placement is made, while the earlier ones stay in the table.
            var launchTime = AdvertJson.RequiredInt(place, CFG_TAG_PLACEMENTLAUNCHTIME);
            var show = AdvertJson.RequiredBool(place, CFG_TAG_PLACEMENTIFSHOW);
            var placement = createPlacement(type, name, model, launchTime, show);
            // A place without a name is skipped, not an error, but its launchTime and show had to
            // be valid to get this far.
            if (placement is null) continue;
            var ads = AdvertJson.ObjectArray(place, CFG_TAG_ADLIST);
            // The placement stays registered without ads, so getPlacement still finds it.
            if (ads is null)
            {
                Log(QORVUtil.LOG_TYPE_ERROR, "libInitByJConfig place " + name + " without adlist ");
                continue;
            }
            foreach (var ad in ads)
            {
                placement.addAdvertController(ad, AdvertJson.Text(ad, CFG_TAG_ADSOURCE));
                // The placement reports a bad ad through LastConfigError. Turning that into an
                // exception stops the remaining ads and places as well, and libInitByJConfig then
                // returns false.
                if (placement.LastConfigError is { } error) throw new AdvertConfigException("place " + name + ": " + error);
            }
        }
        return true;
    }

    /// <summary>
    /// Matching is by exact case, and null, "Splash" and unknown names all become ADTYPE_SPLASH.
    /// </summary>
    private static int getPlaceTypeByConfig(string? type) => type switch
    {
        "Banner" => ADTYPE_BANNER,
        "Interstitial" => ADTYPE_INTERSTITIAL,
        "RewardVideo" => ADTYPE_REWARDVIDEO,
        "FullVideo" => ADTYPE_FULLVIDEO,
        _ => ADTYPE_SPLASH,
    };

    /// <summary>
    /// A missing or unknown model means priority order.
    /// </summary>
    private static int getPlayModelByConfig(string? model) => model switch
    {
        "Rotate" => AdvertPlacement.SHOWTYPE_ROTATE,
        "Random" => AdvertPlacement.SHOWTYPE_RANDOM,
        _ => AdvertPlacement.SHOWTYPE_PRIORITY,
    };

    /// <summary>A secret shown by its last four characters only.</summary>
    internal static string MaskSecret(string? secret) =>
        string.IsNullOrEmpty(secret) ? "" : secret.Length <= 4 ? "****" : "****" + secret[^4..];

    /// <summary>An app id for log lines: the app key that ends it, if its network has one, shown masked.</summary>
    internal static string? MaskAppId(string? source, string? appId)
    {
        // Only an app id that ends with its network's key is changed: with key "ABCDEF",
        // "12ABCDEF" becomes "12****CDEF". An unknown network or one without a key returns the id
        // as it came, null included.
        var key = AdvertNetworkList.Find(source)?.AppKey(appId);
        return appId is null || string.IsNullOrEmpty(key) || !appId.EndsWith(key, StringComparison.Ordinal)
            ? appId
            : appId[..^key.Length] + MaskSecret(key);
    }

    /// <summary>A configuration text for the log: the app key of every vendor whose network has one shown masked, however the JSON spells it.</summary>
    internal static string MaskConfigText(string? text) => AdvertLogMask.ConfigText(text);

    /// <summary>
    /// One vendor's failure is kept from the others: an exception from Start or an unknown name is
    /// logged and the walk in Apply goes on. An empty name is logged and not recorded.
    /// </summary>
    private void initVendorByAppID(string? source, string? appId, bool notinit)
    {
        Log(QORVUtil.LOG_TYPE_DEBUG, "initVendor source " + source + " appId " + MaskAppId(source, appId) + " notinit " + Bool(notinit));
        if (string.IsNullOrEmpty(source))
        {
            Log(QORVUtil.LOG_TYPE_ERROR, "initVendor error source");
            return;
        }
        if (!notinit)
        {
            try
            {
                if (AdvertNetworkList.Find(source) is { } network)
                    network.Start(this, appId);
                else
                    Log(QORVUtil.LOG_TYPE_ERROR, "initVendor unknow adname " + source);
            }
            catch (Exception e)
            {
                Log(QORVUtil.LOG_TYPE_ERROR, "initVendor " + source + " failed: " + e.GetType().Name + ": " + e.Message);
            }
        }
        // Recorded also when notinit is set, the name is unknown or Start failed, so getAppId can
        // answer for networks not running. The write comes after Start, so during Start getAppId
        // still gives the earlier value.
        m_vendorList[source] = appId;
    }

    /// <summary>A new process: no instance, and the ad simulation with its network stand-ins let go.</summary>
    internal static void ResetForTests()
    {
        // After this, UseSandbox has to be called again before anything reads Sandbox, which
        // throws while none is set.
        lock (s_lock) m_Instance = null;
        m_sandbox = null;
    }
}
