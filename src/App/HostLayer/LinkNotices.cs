using Spindle.Platform.Services;

namespace Spindle.App.HostLayer;

/// <summary>The notices of the host layer's actions: what a share, a link or a feedback mail did, and what was meant.</summary>
public static class LinkNotices
{
    public const string Copied = "noticecopied";
    public const string NotCopied = "noticenoclipboard";
    public const string Opening = "noticeopening";
    public const string NoBrowser = "noticenobrowser";
    public const string MailOpening = "noticemailopening";
    public const string NoMail = "noticenomail";
    public const string NoPrivacyLink = "noticenoprivacy";

    /// <summary>The string ids of every notice.</summary>
    public static readonly string[] Ids = [Copied, NotCopied, Opening, NoBrowser, MailOpening, NoMail, NoPrivacyLink];

    /// <summary>A mail link names the address it was for; any other link itself.</summary>
    public static Toast For(LinkOutcome outcome)
    {
        if (outcome.Url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
            return new Toast(outcome.Opened ? MailOpening : NoMail, MailAddress(outcome.Url));
        return new Toast(outcome.Opened ? Opening : NoBrowser, outcome.Url);
    }

    /// <summary>The address of a "mailto:" link, unescaped; null when it names none.</summary>
    public static string? MailAddress(string mailto)
    {
        var rest = mailto["mailto:".Length..];
        int query = rest.IndexOf('?');
        string address;
        try { address = Uri.UnescapeDataString(query < 0 ? rest : rest[..query]); }
        catch (UriFormatException) { address = query < 0 ? rest : rest[..query]; }
        return address.Length > 0 ? address : null;
    }
}
