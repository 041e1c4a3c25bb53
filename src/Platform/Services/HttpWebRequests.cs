using System.Net;

namespace Spindle.Platform.Services;

/// <summary>
/// Web requests on <see cref="HttpClient"/>. A request runs on the thread pool and publishes its results through
/// <see cref="WebRequest.Complete"/>; callers poll <see cref="WebRequest.IsDone"/> from the main thread.
/// https goes to any host, plain http only to loopback addresses; redirects are followed (at most
/// <see cref="MaxRedirects"/>) under the same rule. A body over <see cref="MaxBodyBytes"/> is an error; so is a
/// request that takes longer than <see cref="Timeout"/>.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    public const int MaxBodyBytes = 1 << 20;
    public const int MaxRedirects = 5;

    private readonly Lazy<HttpClient> _client;
    private readonly PlatformLog? _log;

    /// <remarks>The client is made with the first request: most runs make none, and it costs the start-up time.</remarks>
    public HttpWebRequests(PlatformLog? log = null, HttpMessageHandler? handler = null)
    {
        _log = log;
        _client = new Lazy<HttpClient>(() =>
            new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
            {
                Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            });
    }

    /// <summary>Time a request may take from start to its last body byte.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    public WebRequest Get(string url) => Start(url, null);

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form) =>
        Start(url, form.ToArray());

    private WebRequest Start(string url, KeyValuePair<string, string>[]? form)
    {
        var request = new WebRequest(url);
        var timeout = Timeout;
        _ = Task.Run(() => RunAsync(request, form, timeout));
        return request;
    }

    private async Task RunAsync(WebRequest request, KeyValuePair<string, string>[]? form, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            if (!WebAddress.TryCheck(request.Url, out var uri, out var problem))
            {
                Fail(request, problem);
                return;
            }
            for (int hop = 0; ; hop++)
            {
                using var message = new HttpRequestMessage(form is null ? HttpMethod.Get : HttpMethod.Post, uri);
                if (form is not null) message.Content = new FormUrlEncodedContent(form);
                using var response = await _client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token)
                    .ConfigureAwait(false);
                var status = (int)response.StatusCode;
                if (IsRedirect(status) && response.Headers.Location is { } location)
                {
                    if (hop >= MaxRedirects) { Fail(request, "too many redirects", status); return; }
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (!WebAddress.TryCheck(next.AbsoluteUri, out uri, out problem)) { Fail(request, problem, status); return; }
                    if (status == 303 || (form is not null && status is 301 or 302)) form = null;
                    continue;
                }
                var body = await ReadLimitedAsync(response.Content, cts.Token).ConfigureAwait(false);
                if (body is null)
                {
                    Fail(request, $"response body larger than {MaxBodyBytes} bytes", status);
                    return;
                }
                if (status >= 400)
                {
                    var error = $"HTTP/{response.Version.Major}.{response.Version.Minor} {status} {response.ReasonPhrase}".TrimEnd();
                    request.Complete(status, body, httpError: true, error: error);
                }
                else
                {
                    request.Complete(status, body);
                }
                return;
            }
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            Fail(request, $"request timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e)
        {
            Fail(request, e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message);
        }
    }

    private void Fail(WebRequest request, string error, long status = 0)
    {
        _log?.Warning($"web request {request.Url} failed: {error}");
        request.Complete(status, null, networkError: true, error: error);
    }

    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <summary>The whole body, or null when it exceeds the limit (reading stops there).</summary>
    private static async Task<byte[]?> ReadLimitedAsync(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength is > MaxBodyBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    public void Dispose()
    {
        if (_client.IsValueCreated) _client.Value.Dispose();
    }
}
