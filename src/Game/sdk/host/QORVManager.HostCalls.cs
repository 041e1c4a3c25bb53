namespace Qorv;

public static partial class QORVManager
{
    public static readonly string javaClassName = "com.tavirel.dunmar.TVLInterfManager";

    private static HostClassHandle? AJClass_;

    /// <summary>The manager's handle to the host class, made on first use.</summary>
    public static HostClassHandle AJClass => AJClass_ ??= new HostClassHandle(javaClassName);

    public static HostClassHandle GetAndroidJavaClass() => AJClass;

    public static void setAppRunCount(int appRunCount) => AJClass.CallStatic("setAppRunCount", null, appRunCount);

    /// <summary>
    /// A null objectName still arrives as one null argument, since a string can't be taken for the
    /// params array itself.
    /// </summary>
    public static void CallQuit(string? objectName) => AJClass.CallStatic("Quit", objectName);

    public static void shareString(string? shareSubject, string? shareBody)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "shareString subject ", shareSubject, " body ", shareBody);
        AJClass.CallStatic("shareString", null, shareSubject, shareBody);
    }

    public static void mailString(string? address, string? subject, string? body)
    {
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "mailString subject ", subject, " body ", body);
        AJClass.CallStatic("mailString", null, address, subject, body);
    }
}
