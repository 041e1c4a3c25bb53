using System.Diagnostics;

namespace Spindle.Platform.Services;

/// <summary>
/// Opens links with the desktop opener (xdg-open, the link as its one argument, no shell; http, https and
/// mailto only) and records a quit request for the frame loop. With <c>openLinks</c> off (headless runs) a
/// link is only logged. <paramref name="outcome"/> hears what became of each link given to the opener, or refused:
/// the opener's exit is awaited on a worker (at most <see cref="OpenerWaitMilliseconds"/>; one still running then is
/// taken to have opened it), so the outcome may come from another thread.
/// </summary>
public sealed class DesktopAppControl(PlatformLog log, bool openLinks = true, string opener = "xdg-open", Action<LinkOutcome>? outcome = null) : IAppControl
{
    public const int OpenerWaitMilliseconds = 5000;

    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];
    private volatile bool _quitRequested;

    public bool QuitRequested => _quitRequested;

    /// <summary>Links handed to the opener (or that would have been, headless).</summary>
    public List<string> OpenedLinks { get; } = new();

    public void Quit() => _quitRequested = true;

    public void OpenUrl(string url)
    {
        if (RefusalReason(url) is { } reason)
        {
            log.Error($"refused to open link \"{url}\": {reason}");
            Tell(new LinkOutcome(url, false, reason));
            return;
        }
        lock (OpenedLinks) OpenedLinks.Add(url);
        if (!openLinks)
        {
            log.Info($"open link {url} (not opened in this run)");
            return;
        }
        Process? process;
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardInput = false };
            start.ArgumentList.Add(url);
            process = Process.Start(start);
        }
        catch (Exception e)
        {
            var problem = e is System.ComponentModel.Win32Exception { NativeErrorCode: 2 } ? $"{opener} is not installed" : $"{opener} cannot run: {e.Message}";
            log.Error($"cannot open link {url}: {problem}");
            Tell(new LinkOutcome(url, false, problem));
            return;
        }
        if (process is null)
        {
            Tell(new LinkOutcome(url, false, $"{opener} did not start"));
            return;
        }
        Task.Run(() =>
        {
            using (process)
            {
                if (!process.WaitForExit(OpenerWaitMilliseconds) || process.ExitCode == 0)
                {
                    log.Info($"opened link {url}");
                    Tell(new LinkOutcome(url, true, null));
                }
                else
                {
                    log.Warning($"{opener} could not open link {url} (exit code {process.ExitCode})");
                    Tell(new LinkOutcome(url, false, $"{opener} found nothing to open it with"));
                }
            }
        });
    }

    private void Tell(LinkOutcome o)
    {
        try { outcome?.Invoke(o); }
        catch (Exception e) { log.Error($"link outcome handler failed: {e.Message}"); }
    }

    public static bool IsAllowed(string? url) => RefusalReason(url) is null;

    /// <summary>Why a link is not opened, or null when it is.</summary>
    public static string? RefusalReason(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "the link is empty";
        if (url.Any(char.IsControl)) return "the link holds control characters";
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return AllowedSchemes.Contains(uri.Scheme, StringComparer.Ordinal) ? null : OnlyAllowed;
        if (url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) return MailtoProblem(url["mailto:".Length..]);
        return OnlyAllowed;
    }

    private const string OnlyAllowed = "only http, https and mailto links are opened";

    /// <summary>What is wrong with the address of a mailto link that does not parse.</summary>
    private static string MailtoProblem(string rest)
    {
        int query = rest.IndexOf('?');
        var address = Uri.UnescapeDataString(query < 0 ? rest : rest[..query]);
        int at = address.LastIndexOf('@');
        if (at < 0) return $"the mail address \"{address}\" is not valid";
        var domain = address[(at + 1)..];
        if (domain.Length == 0) return $"the mail address \"{address}\" has nothing after the \"@\"";
        return $"the mail address \"{address}\" is not valid: \"{domain}\" after the \"@\" is not a domain name (letters, digits, \"-\" and \".\" only, such as example.com)";
    }
}
