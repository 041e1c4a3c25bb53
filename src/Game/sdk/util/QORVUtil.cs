using System.Text.Json.Nodes;

namespace Qorv;

/// <summary>SDK utilities: log, preferences, packaged files, device id. Class-wide only.</summary>
public static class QORVUtil
{
    public const int LOG_TYPE_DEBUG = 1;
    public const int LOG_TYPE_WARNING = 2;
    public const int LOG_TYPE_ERROR = 3;
    public const int LOG_TYPE_INFO = 5;
    public const string TAG = "QORVUtil";

    public const string PREFERENCE_TAG_APPRUNCOUNT = "appruncount";
    public const string PREFERENCE_TAG_GBCONFIG = "gbconfig";
    public const string PREFERENCE_TAG_ADCONFIG = "adconfig";
    public const string PREFERENCE_TAG_LASTSHOWINDEX = "last_show_index_";

    public static void QORVLog(int type, string? tag, string? msg) => throw new NotImplementedException();
    public static bool isNullorEmptyString(string? s) => string.IsNullOrEmpty(s);
    public static string? getStringFromAssets(string filename) => throw new NotImplementedException();

    public static int AppRunCount
    {
        get => throw new NotImplementedException();
        set => throw new NotImplementedException();
    }

    public static string? getPreferenceString(string tag) => throw new NotImplementedException();
    public static void setPreferenceString(string tag, string value) => throw new NotImplementedException();
    public static int getPreferenceInt(string tag) => throw new NotImplementedException();
    public static void setPreferenceInt(string tag, int value) => throw new NotImplementedException();
    public static void delPreference(string tag) => throw new NotImplementedException();
    public static string? getStringFromStreamingAssets(string filename) => throw new NotImplementedException();
    public static string DeviceID => throw new NotImplementedException();

    /// <summary>The configuration server's request form, fields in order.</summary>
    public static List<KeyValuePair<string, string>> getWebRequestParam(string? channel) => throw new NotImplementedException();
}
