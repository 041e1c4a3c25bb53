using System.Text.Json;
using System.Text.Json.Nodes;
using Qorv.advertisement;

namespace Qorv;

/// <summary>SDK start-up, global configuration and advert operations. Class-wide only.</summary>
public static partial class QORVManager
{
    public const string TAG = "QORVManager adver";

    private static string? m_appname = "";
    private static string? m_appdesc = "";
    private static string? m_channel = "";
    private static bool m_ifDebug;
    private static bool m_ifLocal;
    private static JsonObject? m_gbcfgJson;

    public static string? channel => m_channel;
    public static bool ifDebug => m_ifDebug;
    public static bool ifLocal => m_ifLocal;
    public static string? appname => m_appname;
    public static string? appdesc => m_appdesc;

    /// <summary>Applies a configuration text; false (with an error line) when it is not a JSON object, the earlier configuration staying in force.</summary>
    private static bool readGbConfig(string? cfgString)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "read gbcfg ", cfgString);
        if (string.IsNullOrEmpty(cfgString)) return false;
        var obj = QORVJson.TryParseObject(cfgString, out var error, out var badValues);
        if (obj is null)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "read gbcfg failed, configuration kept: ", error);
            return false;
        }
        foreach (var bad in badValues) QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "read gbcfg bad value ", bad);
        m_gbcfgJson = obj;
        m_appname = TextField(obj, "appname");
        m_appdesc = TextField(obj, "appdesc");
        m_channel = TextField(obj, "channel");
        m_ifDebug = FlagField(obj, "debug", m_ifDebug);
        m_ifLocal = FlagField(obj, "uselocal", m_ifLocal);
        return true;
    }

    private static string? TextField(JsonObject obj, string key)
    {
        if (!obj.TryGetPropertyValue(key, out var node) || node is null) return null;
        var text = QORVJson.ScalarText(node);
        if (text is null)
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "read gbcfg \"", key, "\" must be a string, found ", QORVJson.Kind(node));
        return text;
    }

    private static bool FlagField(JsonObject obj, string key, bool previous)
    {
        if (!obj.TryGetPropertyValue(key, out var node)) return previous;
        if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
            return v.GetValueKind() == JsonValueKind.True;
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "read gbcfg \"", key, "\" must be a boolean, found ", QORVJson.Kind(node), "; kept ", (previous ? "True" : "False"));
        return previous;
    }

    /// <summary>The value of key tag of the current configuration as text; null when none was applied or the key is missing.</summary>
    public static string? getGBConfigString(string tag)
    {
        if (m_gbcfgJson is null || !m_gbcfgJson.TryGetPropertyValue(tag, out var node) || node is null) return null;
        return QORVJson.ScalarText(node) ?? node.ToJsonString();
    }

    /// <summary>
    /// Also clears the fields declared with the start-up, advert and host code; a new static field
    /// needs a line here, or its value carries over into the next test.
    /// </summary>
    internal static void ResetForTests()
    {
        m_appname = m_appdesc = m_channel = "";
        m_ifDebug = m_ifLocal = false;
        m_gbcfgJson = null;
        m_ifInit = false;
        m_adManager = null;
        AJClass_ = null;
        m_advertParam = null;
        m_advertCoolingTimeTable = null;
        m_levelTimeDic = null;
        m_levelNum = 0;
    }

    internal static bool applyConfigForTests(string? cfg) => readGbConfig(cfg);
    internal static AdvertManager? adManagerForTests => m_adManager;
}
