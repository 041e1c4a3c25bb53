using System.Globalization;

namespace Qorv;

/// <summary>Analytics events handed to the host layer. Parameters keep insertion order.</summary>
public static class QORVReport
{
    public const string TAG = "QORVUnityReport";
    public const string VD_UMENG = "umeng";
    public const string EVENTNAME_STARTBUTTONDOWN = "StartButtonDown";
    public const string EVENTNAME_LEVELBUTTONDOWN = "LevelButtonDown";
    public const string EVENTNAME_ADEVENT = "ADEVENT";
    public const string EVENTNAME_ADSHOW = "ADSHOW";
    public const string LEVEL_STATUS_ENTER = "0";
    public const string LEVEL_STATUS_WIN = "1";
    public const string LEVEL_STATUS_LOST = "-1";
    public const int VIRCOIN_CHANNEL_REWARDVIDEO = 2;

    public static readonly string javaClassName = "com.tavirel.dunmar.TVLInterfManager";

    /// <summary>
    /// This handle is separate from QORVManager's although the class name is the same, so each has
    /// to be reset in its own class.
    /// </summary>
    private static HostClassHandle? s_AJClass;

    /// <summary>The report's handle to the host class, made on first use.</summary>
    public static HostClassHandle m_AJClass => s_AJClass ??= new HostClassHandle(javaClassName);

    /// <summary>"reporter,unity" followed by "|" + key + "," + value per parameter, unescaped. The same parameters give
    /// the same string object again (the texts of the last few hundred kinds of report are kept).</summary>
    internal static string buildParamString(OrderedDictionary<string, string?>? eventParam)
    {
        var text = t_paramText ??= new ParamText();
        text.Clear();
        text.Append("reporter,unity");
        if (eventParam is not null)
            foreach (var (key, value) in eventParam)
                text.Append("|").Append(key).Append(",").Append(value);
        return text.Known();
    }

    [ThreadStatic] private static ParamText? t_paramText;
    [ThreadStatic] private static object?[]? t_reportArgs;

    public static void reportEvent(string? eventName, OrderedDictionary<string, string?>? eventParam)
    {
        var param = buildParamString(eventParam);
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "reportEvent name ", eventName, " param ", param);
        // the host reads its arguments during the call and keeps none, so one array serves every report
        var args = t_reportArgs ?? new object?[4];
        t_reportArgs = null;
        try
        {
            args[0] = null;
            args[1] = VD_UMENG;
            args[2] = eventName;
            args[3] = param;
            m_AJClass.CallStatic("reportEvent", args);
        }
        finally
        {
            Array.Clear(args);
            t_reportArgs = args;
        }
    }

    /// <summary>Adds "RunCount" (the launch count) to the parameters and reports. An existing "RunCount" is replaced in place.</summary>
    public static void reportEventWithRunCount(string? eventName, OrderedDictionary<string, string?>? eventParam)
    {
        // The caller's own dictionary is changed when one is given; a new one is made just for
        // null.
        eventParam ??= new OrderedDictionary<string, string?>();
        eventParam["RunCount"] = QORVUtil.AppRunCount.ToString(CultureInfo.InvariantCulture);
        reportEvent(eventName, eventParam);
    }

    /// <summary>
    /// The level code passes a LEVEL_STATUS text as status. levelStart sends duration "0", and
    /// LevelEnd sends milliseconds unless its caller gave a duration.
    /// </summary>
    public static void reportLevel(string? level, string? status, string? duration, string? user_level)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG,
            "reportLevel level " + level + " status " + status + " duration " + duration + " user_level " + user_level);
        reportEvent("um_plus_game_level", new OrderedDictionary<string, string?>
        {
            ["game_level"] = level,
            ["game_status"] = status,
            ["game_duration"] = duration,
            ["game_user_level"] = user_level,
        });
    }

    /// <summary>
    /// Here coin is a number, while reportBuy and reportUse take it as ready text that is passed on
    /// unchanged.
    /// </summary>
    public static void reportPay(int cash, int source, int coin, string? item, int amount, string? level, string? user_level) =>
        reportEvent("um_plus_game_pay", new OrderedDictionary<string, string?>
        {
            ["game_cash"] = Dec(cash),
            ["game_source"] = Dec(source),
            ["game_coin"] = Dec(coin),
            ["game_item"] = item,
            ["game_amount"] = Dec(amount),
            ["game_level"] = level,
            ["game_user_level"] = user_level,
        });

    public static void reportBuy(string? item, int amount, string? coin, string? level, string? user_level) =>
        reportEvent("um_plus_game_buy", ItemParams(item, amount, coin, level, user_level));

    public static void reportUse(string? item, int amount, string? coin, string? level, string? user_level) =>
        reportEvent("um_plus_game_use", ItemParams(item, amount, coin, level, user_level));

    public static void reportBouns(int source, int coin, string? level, string? user_level) =>
        reportEvent("um_plus_game_bonus", new OrderedDictionary<string, string?>
        {
            ["game_bonus_source"] = Dec(source),
            ["game_coin"] = Dec(coin),
            ["game_level"] = level,
            ["game_user_level"] = user_level,
        });

    /// <summary>
    /// Shared by reportBuy and reportUse so that both send the same keys in the same order, which
    /// buildParamString carries into the text.
    /// </summary>
    private static OrderedDictionary<string, string?> ItemParams(string? item, int amount, string? coin, string? level, string? user_level) =>
        new()
        {
            ["game_item"] = item,
            ["game_amount"] = Dec(amount),
            ["game_coin"] = coin,
            ["game_level"] = level,
            ["game_user_level"] = user_level,
        };

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Dropping the handle makes the next use of m_AJClass create a new one.
    /// </summary>
    internal static void ResetForTests() => s_AJClass = null;
}
