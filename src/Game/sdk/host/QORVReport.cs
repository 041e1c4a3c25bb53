namespace Qorv;

/// <summary>Analytics events handed to the host layer. Parameters keep insertion order.</summary>
public static class QORVReport
{
    public const string TAG = "QORVUnityReport";
    public const string VD_UMENG = "umeng";

    public static void reportEvent(string? eventName, OrderedDictionary<string, string?>? eventParam) => throw new NotImplementedException();
    public static void reportEventWithRunCount(string? eventName, OrderedDictionary<string, string?>? eventParam) => throw new NotImplementedException();
}
