namespace Qorv.advertisement;

/// <summary>
/// The one observer of the mediation, if any (the debugger sets it). Calls never reach the caller with an exception
/// and write no log line, so watching changes nothing the mediation does or logs.
/// </summary>
public static class AdvertObservation
{
    private static IAdvertObserver? s_observer;

    public static IAdvertObserver? Observer
    {
        get => s_observer;
        set => s_observer = value;
    }

    internal static bool Watching => s_observer is not null;

    internal static void Tell(Action<IAdvertObserver> call)
    {
        var observer = s_observer;
        if (observer is null) return;
        try { call(observer); }
        catch (Exception) { /* an observer's fault must not change the mediation */ }
    }

    internal static void ResetForTests() => s_observer = null;
}
