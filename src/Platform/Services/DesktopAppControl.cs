using System.Diagnostics;

namespace Spindle.Platform.Services;

/// <summary>
/// Opens links with the desktop opener (xdg-open, the link as its one argument, no shell; http, https and
/// mailto only) and records a quit request for the frame loop. With <c>openLinks</c> off (headless runs) a
/// link is only logged.
/// </summary>
public sealed class DesktopAppControl(PlatformLog log, bool openLinks = true, string opener = "xdg-open") : IAppControl
{
    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];
    private volatile bool _quitRequested;

    public bool QuitRequested => _quitRequested;

    /// <summary>Links handed to the opener (or that would have been, headless).</summary>
    public List<string> OpenedLinks { get; } = new();

    public void Quit() => _quitRequested = true;

    public void OpenUrl(string url)
    {
        if (!IsAllowed(url))
        {
            log.Error($"refused to open link \"{url}\": only http, https and mailto links are opened");
            return;
        }
        lock (OpenedLinks) OpenedLinks.Add(url);
        if (!openLinks)
        {
            log.Info($"open link {url} (not opened in this run)");
            return;
        }
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardInput = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            log.Info($"opened link {url}");
        }
        catch (Exception e)
        {
            log.Error($"cannot open link {url} with {opener}: {e.Message}");
        }
    }

    public static bool IsAllowed(string? url) =>
        !string.IsNullOrEmpty(url) &&
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        AllowedSchemes.Contains(uri.Scheme, StringComparer.Ordinal) &&
        !url.Any(char.IsControl);
}
