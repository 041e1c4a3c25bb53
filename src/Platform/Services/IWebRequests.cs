using Spindle.Platform.Engine;

namespace Spindle.Platform.Services;

/// <summary>HTTP GET and form-encoded POST; completion is polled (a routine yields the request).</summary>
public interface IWebRequests
{
    WebRequest Get(string url);
    WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form);
}

/// <summary>
/// An HTTP request in flight. Read the results once <see cref="IsDone"/>: the results are written before
/// the done flag is published, so a reader on another thread that sees it done sees them too.
/// </summary>
public class WebRequest : IWaitable
{
    private volatile bool _isDone;
    private int _completed;

    public WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get => _isDone; protected set => _isDone = value; }
    public bool IsNetworkError { get; protected set; }
    public bool IsHttpError { get; protected set; }
    public long StatusCode { get; protected set; }
    public string? Error { get; protected set; }
    public byte[]? Body { get; protected set; }

    /// <summary>The answer's headers by name (any case); empty when there was no answer.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; protected set; } = NoHeaders;

    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    /// <summary>Finish the request (used by the client and by test fakes); only the first completion counts.</summary>
    public void Complete(long status, byte[]? body, bool networkError = false, bool httpError = false, string? error = null,
        IReadOnlyDictionary<string, string>? headers = null)
    {
        if (Interlocked.Exchange(ref _completed, 1) != 0) return;
        StatusCode = status;
        Body = body;
        if (headers is { Count: > 0 })
        {
            var kept = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var (name, value) in headers) kept[name] = value;
            Headers = kept;
        }
        IsNetworkError = networkError;
        IsHttpError = httpError;
        Error = error;
        IsDone = true;
    }
}
