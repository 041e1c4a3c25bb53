namespace Spindle.App.HostLayer;

/// <summary>Short on-screen notices of one host layer (a toast); the UI subscribes to <see cref="Shown"/>.</summary>
public sealed class HostNotice
{
    public event Action<string>? Shown;

    public void Show(string text)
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
