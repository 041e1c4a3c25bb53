namespace Qorv;

/// <summary>A handle to a host class: static calls by method name. A host failure is logged, never thrown.</summary>
public sealed class HostClassHandle(string className)
{
    public const string TAG = "HostClassHandle";

    public string ClassName { get; } = className;

    /// <summary>Calls a static method of the host class; false when the host is missing or the call failed.</summary>
    public bool CallStatic(string method, params object?[] args)
    {
        try
        {
            return QORVUtil.Platform.Hosts.CallStatic(ClassName, method, args);
        }
        catch (Exception e)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "host call ", ClassName, ".", method, " failed: ", e.Message);
            return false;
        }
    }
}
