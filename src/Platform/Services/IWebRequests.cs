using Spindle.Platform.Engine;

namespace Spindle.Platform.Services;

/// <summary>HTTP GET and form-encoded POST; completion is polled (a routine yields the request).</summary>
public interface IWebRequests
{
    WebRequest Get(string url);
    WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form);
}

/// <summary>An HTTP request in flight. Read the results once <see cref="IsDone"/>.</summary>
public class WebRequest : IWaitable
{
    public WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; protected set; }
    public bool IsNetworkError { get; protected set; }
    public bool IsHttpError { get; protected set; }
    public long StatusCode { get; protected set; }
    public string? Error { get; protected set; }
    public byte[]? Body { get; protected set; }

    /// <summary>Finish the request (used by the client and by test fakes).</summary>
    public void Complete(long status, byte[]? body, bool networkError = false, bool httpError = false, string? error = null)
    {
        StatusCode = status;
        Body = body;
        IsNetworkError = networkError;
        IsHttpError = httpError;
        Error = error;
        IsDone = true;
    }
}
