using System.Diagnostics;
using System.Net;

namespace Spindle.Platform.Services;

/// <summary>
/// Web requests on <see cref="HttpClient"/>. A request runs on the thread pool and publishes its results through
/// <see cref="WebRequest.Complete"/>; callers poll <see cref="WebRequest.IsDone"/> from the main thread.
/// https goes to any host, plain http only to loopback addresses; redirects are followed (at most
/// <see cref="MaxRedirects"/>) under the same rule. A body over <see cref="MaxBodyBytes"/> is an error; so is a
/// request that takes longer than <see cref="Timeout"/> (wall time from when it was sent). The requests in flight are
/// tracked, so a host can hold its frames until they are answered (<see cref="IInFlightRequests"/>).
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IInFlightRequests, IDisposable
{
    public const int MaxBodyBytes = 1 << 20;
    public const int MaxRedirects = 5;
    /// <summary>Answer headers kept for the caller: at most this many, each name and value cut to <see cref="MaxHeaderLength"/>.</summary>
    public const int MaxHeaders = 64;
    public const int MaxHeaderLength = 1024;

    /// <summary>How long past a request's time limit <see cref="WaitUntilIdle"/> waits before ending it itself.</summary>
    public static readonly TimeSpan OverrunGrace = TimeSpan.FromSeconds(2);

    // Typed object, made by a method of its own: until the first request nothing here touches the HTTP types, so the
    // framework's HTTP assemblies are not loaded at all in the runs that make none.
    private object? _client;
    private readonly PlatformLog? _log;
    private readonly object _gate = new();
    // each request with the stopwatch time past which the wait ends it, and its limit
    private readonly List<(WebRequest Request, long Deadline, TimeSpan Limit)> _inFlight = new();

    /// <remarks>The client is made with the first request: most runs make none, and it costs the start-up time.</remarks>
    public HttpWebRequests(PlatformLog? log = null) => _log = log;

    private HttpClient Client => (HttpClient)(Volatile.Read(ref _client) ?? MakeClient());

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private HttpClient MakeClient()
    {
        var client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        var made = Interlocked.CompareExchange(ref _client, client, null);
        if (made is null) return client;
        client.Dispose();
        return (HttpClient)made;
    }

    /// <summary>Time a request may take from start to its last body byte.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    public WebRequest Get(string url) => Start(url, null);

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form) =>
        Start(url, form.ToArray());

    public int InFlight
    {
        get { lock (_gate) return _inFlight.Count; }
    }

    public void WaitUntilIdle()
    {
        lock (_gate)
        {
            while (_inFlight.Count > 0)
            {
                long latest = long.MinValue;
                foreach (var f in _inFlight) latest = Math.Max(latest, f.Deadline);
                long left = latest - Stopwatch.GetTimestamp();
                if (left > 0)
                {
                    Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min((double)left / Stopwatch.Frequency, int.MaxValue / 1000.0)));
                    continue;
                }
                // the client did not end them in time: end them here, so the hold stays bounded
                foreach (var f in _inFlight) Fail(f.Request, TimedOut(f.Limit));
                _inFlight.Clear();
            }
        }
    }

    private WebRequest Start(string url, KeyValuePair<string, string>[]? form)
    {
        var request = new WebRequest(url);
        var timeout = Timeout;
        // the limit runs from here, not from when a pool thread picks the request up
        var cts = new CancellationTokenSource(timeout);
        long deadline = timeout > TimeSpan.Zero
            ? Stopwatch.GetTimestamp() + (long)((timeout + OverrunGrace).TotalSeconds * Stopwatch.Frequency)
            : long.MaxValue;
        lock (_gate) _inFlight.Add((request, deadline, timeout));
        _ = Task.Run(() => RunTrackedAsync(request, form, timeout, cts));
        return request;
    }

    private async Task RunTrackedAsync(WebRequest request, KeyValuePair<string, string>[]? form, TimeSpan timeout, CancellationTokenSource cts)
    {
        try
        {
            await RunAsync(request, form, timeout, cts).ConfigureAwait(false);
        }
        finally
        {
            cts.Dispose();
            lock (_gate)
            {
                int i = _inFlight.FindIndex(f => ReferenceEquals(f.Request, request));
                if (i >= 0) _inFlight.RemoveAt(i);
                Monitor.PulseAll(_gate);
            }
        }
    }

    private static string TimedOut(TimeSpan limit) => $"request timed out after {limit.TotalSeconds:0.###} s";

    private async Task RunAsync(WebRequest request, KeyValuePair<string, string>[]? form, TimeSpan timeout, CancellationTokenSource cts)
    {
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
                using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token)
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
                var headers = HeadersOf(response);
                if (status >= 400)
                {
                    var error = $"HTTP/{response.Version.Major}.{response.Version.Minor} {status} {response.ReasonPhrase}".TrimEnd();
                    request.Complete(status, body, httpError: true, error: error, headers: headers);
                }
                else
                {
                    request.Complete(status, body, headers: headers);
                }
                return;
            }
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            Fail(request, TimedOut(timeout));
        }
        catch (Exception e)
        {
            Fail(request, e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message);
        }
    }

    private void Fail(WebRequest request, string error, long status = 0)
    {
        if (request.IsDone) return;
        _log?.Warning($"web request {request.Url} failed: {error}");
        request.Complete(status, null, networkError: true, error: error);
    }

    /// <summary>The answer's own headers (not the body's), bounded; a header given several times keeps its values joined by ", ".</summary>
    private static Dictionary<string, string> HeadersOf(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers)
        {
            if (headers.Count >= MaxHeaders) break;
            var value = string.Join(", ", values);
            headers[Cut(name)] = Cut(value);
        }
        return headers;
    }

    private static string Cut(string text) => text.Length <= MaxHeaderLength ? text : text[..MaxHeaderLength];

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
        if (Volatile.Read(ref _client) is IDisposable client) client.Dispose();
    }
}
