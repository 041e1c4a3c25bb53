namespace Qorv;

/// <summary>SDK utilities: log, preferences, packaged files, device id. Class-wide only.</summary>
public static partial class QORVUtil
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

    /// <summary>Writes "QORVMSG " + tag + " " + msg: level 3 as an error, 2 as a warning, anything else as information.</summary>
    public static void QORVLog(int type, string? tag, string? msg)
    {
        if (!IsBound) return;
        try
        {
            QORVLine.Begin(tag).Append(msg).Write(Platform.Log, type);
        }
        catch
        {
            // the log must never break its caller
        }
    }

    /// <summary>A line of several parts, written as <see cref="QORVLog"/> writes "QORVMSG " + tag + " " + their text, without joining them first.</summary>
    internal static void QORVLog(int type, string? tag, string? a, string? b, string? c = null, string? d = null, string? e = null,
        string? f = null, string? g = null)
    {
        if (!IsBound) return;
        try
        {
            QORVLine.Begin(tag).Append(a).Append(b).Append(c).Append(d).Append(e).Append(f).Append(g).Write(Platform.Log, type);
        }
        catch
        {
            // the log must never break its caller
        }
    }

    public static bool isNullorEmptyString(string? s) => string.IsNullOrEmpty(s);

    /// <summary>Text of a packaged text resource (path without extension); null with an error line when missing or empty.</summary>
    public static string? getStringFromAssets(string filename)
    {
        string? text = null;
        try
        {
            text = Platform.Files.LoadResourceText(filename);
        }
        catch (Exception e)
        {
            QORVLog(LOG_TYPE_ERROR, TAG, "read resource " + filename + " failed: " + e.Message);
        }
        if (string.IsNullOrEmpty(text))
        {
            QORVLog(LOG_TYPE_ERROR, TAG, "Read Local Config file failed, confirm Resources/" + filename + ".* is exist.");
            return null;
        }
        return text;
    }

    /// <summary>Sets each text element to the string table's text for its id, in the map's order.</summary>
    public static void setString(IEnumerable<KeyValuePair<Spindle.Platform.UI.UIText, string>>? texts)
    {
        if (texts is null) return;
        foreach (var (element, id) in texts)
        {
            if (element is null || id is null) continue;
            element.Text = QORVLocalization.getString(id);
        }
    }
}
