namespace Spindle.App.HostLayer;

/// <summary>Short on-screen notices from the host layer (a toast); the UI subscribes to <see cref="Shown"/>.</summary>
public static class HostNotice
{
    public static event Action<string>? Shown;

    public static void Show(string text)
    {
        var handlers = Shown;
        if (handlers is null) return;
        foreach (Action<string> h in handlers.GetInvocationList())
        {
            try { h(text); }
            catch { /* a failing subscriber must not break the host call */ }
        }
    }
}
