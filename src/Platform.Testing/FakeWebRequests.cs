/*
 * Lets a test script the outcome of web requests. The Enqueue methods store completion callbacks,
 * and Get and PostForm share Record, which notes the request and runs the oldest callback on it
 * before returning, whatever the method or URL. Answers must therefore be queued before the
 * request they are meant for; one queued later goes to the next request and leaves an earlier
 * pending one as it is.
 */
using Spindle.Platform.Services;

namespace Spindle.Platform.Testing;

/// <summary>
/// Web requests for tests: canned answers are handed out in order and complete at once; without one the
/// request stays pending (see <see cref="Pending"/>) until a test finishes it. Every request is recorded.
/// </summary>
public sealed class FakeWebRequests : IWebRequests
{
    private readonly Queue<Action<WebRequest>> _answers = new();
    private readonly List<RecordedWebRequest> _requests = new();

    public IReadOnlyList<RecordedWebRequest> Requests => _requests;
    /// <summary>
    /// Evaluated anew on each enumeration, so finished requests drop out. Copy it to a list before
    /// a loop that may start new requests, since adding to the list being enumerated throws.
    /// </summary>
    public IEnumerable<WebRequest> Pending => _requests.Select(r => r.Request).Where(r => !r.IsDone);

    public void EnqueueText(string body, long status = 200, IReadOnlyDictionary<string, string>? headers = null) =>
        EnqueueBytes(System.Text.Encoding.UTF8.GetBytes(body), status, headers);

    /// <summary>
    /// The status decides the outcome: 404 completes as an HTTP error with "HTTP/1.1 404", 399 as a
    /// success.
    /// </summary>
    public void EnqueueBytes(byte[] body, long status = 200, IReadOnlyDictionary<string, string>? headers = null) =>
        _answers.Enqueue(r => r.Complete(status, body, httpError: status >= 400, error: status >= 400 ? $"HTTP/1.1 {status}" : null, headers: headers));

    public void EnqueueNetworkError(string error = "Cannot connect to destination host") =>
        _answers.Enqueue(r => r.Complete(0, null, networkError: true, error: error));

    /// <summary>
    /// Marks an HTTP error whatever the status, even one below 400.
    /// </summary>
    public void EnqueueHttpError(long status, string? body = null) =>
        _answers.Enqueue(r => r.Complete(status, body is null ? null : System.Text.Encoding.UTF8.GetBytes(body),
            httpError: true, error: $"HTTP/1.1 {status}"));

    public WebRequest Get(string url) => Record("GET", url, []);

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form) => Record("POST", url, form.ToArray());

    private WebRequest Record(string method, string url, KeyValuePair<string, string>[] form)
    {
        var request = new WebRequest(url);
        _requests.Add(new RecordedWebRequest(method, url, form, request));
        if (_answers.TryDequeue(out var answer)) answer(request);
        return request;
    }
}

public sealed record RecordedWebRequest(string Method, string Url, IReadOnlyList<KeyValuePair<string, string>> Form, WebRequest Request);
