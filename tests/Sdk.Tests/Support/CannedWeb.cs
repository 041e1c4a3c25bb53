/*
 * Completes web requests inside the call that makes them, so the caller gets back a finished
 * request and tests need no network or waiting.
 */
using Spindle.Platform.Services;

namespace Sdk.Tests.Support;

/// <summary>Web requests answered at once from a function of the URL; records every request.</summary>
public sealed class CannedWeb : IWebRequests
{
    public Func<string, IReadOnlyList<KeyValuePair<string, string>>?, (long Status, byte[]? Body, bool NetError, string? Error)> Answer { get; set; } =
        (_, _) => (0, null, true, "no route");

    public readonly List<(string Url, IReadOnlyList<KeyValuePair<string, string>>? Form)> Requests = new();

    public WebRequest Get(string url) => Send(url, null);
    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form) => Send(url, form);

    private WebRequest Send(string url, IReadOnlyList<KeyValuePair<string, string>>? form)
    {
        Requests.Add((url, form));
        var r = new WebRequest(url);
        var (status, body, netError, error) = Answer(url, form);
        // A network error excludes an HTTP error: status 404 without one sets the HTTP flag and,
        // if Answer gave no text, the error "HTTP/1.1 404".
        r.Complete(status, body, netError, !netError && status >= 400, error ?? (status >= 400 ? "HTTP/1.1 " + status : null));
        return r;
    }
}
