using Spindle.Platform.Services;

namespace Spindle.Platform.Testing;

/// <summary>App control for tests: links are recorded instead of opened, a quit is only noted.</summary>
public sealed class RecordingAppControl : IAppControl
{
    /// <summary>Links asked to be opened, in order.</summary>
    public List<string> Opened { get; } = new();

    public bool QuitRequested { get; private set; }

    public void OpenUrl(string url) => Opened.Add(url);

    public void Quit() => QuitRequested = true;
}
