/*
 * Looks up interface texts in a table of rows split at "|", with the id in column 0, English in 1
 * and Chinese in 2. The first getString call runs init, which loads both resources and picks the
 * language once; later calls only read the shared static table. A missing or blank cell falls back
 * to the English column and then to the id, so a caller gets some text even when no resource could
 * be read.
 */
namespace Qorv;

/// <summary>User-interface texts by id in the system language, read lazily from two packaged string resources.</summary>
public static class QORVLocalization
{
    public const string TAG = "QORVLocalization adver";
    public const int STRING_ENGLISH = 1;
    public const int STRING_CHINESE = 2;
    public const int STRING_DEFAULT = 1;

    internal const string RESOURCE_SDK = "localizations/qorvstring";
    internal const string RESOURCE_GAME = "localizations/string";

    private static Dictionary<string, string[]>? m_stringData;
    private static int m_currentLanguageIndex = STRING_ENGLISH;

    private static readonly char[] LineTrim = [' ', '\r', '\n'];

    /// <summary>The text for id in the current language, falling back to English and then to the id itself.</summary>
    public static string getString(string id)
    {
        id ??= "";
        if (m_stringData is null) init();
        if (!m_stringData!.TryGetValue(id, out var row))
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "can not find this id " + id);
            return id;
        }
        var c = m_currentLanguageIndex;
        if (c < row.Length)
        {
            // Rows end at real line breaks, so a cell writes a break as backslash and n, turned
            // into a real one here. Trimming comes first, so breaks written at the ends of a cell
            // survive.
            var text = row[c].Trim().Replace("\\n", "\n");
            if (text.Length > 0) return text;
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "this language is empty " + id);
        }
        else
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "can not find this language " + id);
        }
        // For example, "close|Close" has two cells, so Chinese (column 2) is out of range and
        // column 1 gives "Close".
        return getDefault(id, row);
    }

    private static void init()
    {
        // Set before loading, so a failed read leaves an empty table and is not tried again on
        // each lookup.
        m_stringData = new Dictionary<string, string[]>(StringComparer.Ordinal);
        parseStringData(QORVUtil.getStringFromAssets(RESOURCE_SDK), RESOURCE_SDK);
        // Loaded second so that the game's rows replace SDK rows with the same id.
        parseStringData(QORVUtil.getStringFromAssets(RESOURCE_GAME), RESOURCE_GAME);
        m_currentLanguageIndex = IsChinese(SystemLanguage()) ? STRING_CHINESE : STRING_ENGLISH;
    }

    private static string SystemLanguage()
    {
        try { return QORVUtil.Platform.Device.SystemLanguage ?? ""; }
        catch (Exception e)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "system language unavailable: " + e.Message);
            return "";
        }
    }

    /// <summary>
    /// The match is exact, including case; every other name, and the empty text of a failed read,
    /// selects English.
    /// </summary>
    internal static bool IsChinese(string language) =>
        language is "Chinese" or "ChineseSimplified" or "ChineseTraditional" or "Chinese Simplified" or "Chinese Traditional";

    /// <summary>Adds the rows of one resource; a later row with the same id replaces the earlier one.</summary>
    internal static void parseStringData(string? stringRes, string source = "string resource")
    {
        if (string.IsNullOrEmpty(stringRes)) return;
        m_stringData ??= new Dictionary<string, string[]>(StringComparer.Ordinal);
        var lines = stringRes.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Trimming also removes the carriage return of Windows line ends and lets indented "#"
            // lines count as comments.
            var line = lines[i].Trim(LineTrim);
            if (line.Length == 0 || line[0] == '#') continue;
            var row = line.Split('|');
            var key = row[0].Trim();
            if (row.Length < 2)
                QORVUtil.QORVLog(QORVUtil.LOG_TYPE_WARNING, TAG, source + " line " + (i + 1) + ": no \"|\" after the id \"" + key + "\", the id is shown as its text");
            else if (key.Length == 0)
                QORVUtil.QORVLog(QORVUtil.LOG_TYPE_WARNING, TAG, source + " line " + (i + 1) + ": empty id");
            // Rows that drew a warning are stored too. One without "|" has a single cell, so
            // getDefault returns its id.
            m_stringData[key] = row;
        }
    }

    private static string getDefault(string id, string[] itemList)
    {
        if (itemList.Length < 2) return id;
        var text = itemList[STRING_DEFAULT].Trim();
        return text.Length == 0 ? id : text;
    }

    /// <summary>The language column in use (1 English, 2 Chinese).</summary>
    internal static int CurrentLanguageIndex => m_currentLanguageIndex;

    internal static void ResetForTests()
    {
        m_stringData = null;
        m_currentLanguageIndex = STRING_ENGLISH;
    }
}
