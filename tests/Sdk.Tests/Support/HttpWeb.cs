/*
 * Sends platform web requests through a real HttpClient. Get and PostForm pass a delegate to Send,
 * which records the URL, starts a worker task and returns the request at once; the worker
 * completes it later, so callers must wait for completion before reading a result.
 */
using Spindle.Platform.Services;

namespace Sdk.Tests.Support;

/// <summary>Real HTTP requests (HttpClient) completing the platform request from a worker task.</summary>
public sealed class HttpWeb : IWebRequests, IDisposable
{
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(10) };
    public readonly List<string> Urls = new();

    public WebRequest Get(string url) => Send(url, () => _client.GetAsync(url));

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form) =>
        Send(url, () => _client.PostAsync(url, new FormUrlEncodedContent(form)));

    private WebRequest Send(string url, Func<Task<HttpResponseMessage>> send)
    {
        // Requests may be sent from several threads, and List is not made for concurrent adds.
        lock (Urls) Urls.Add(url);
        var request = new WebRequest(url);
        Task.Run(async () =>
        {
            try
            {
                using var response = await send();
                var body = await response.Content.ReadAsByteArrayAsync();
                var status = (long)response.StatusCode;
                // These are the response headers only; HttpClient keeps content headers such as
                // Content-Type on Content.
                var headers = response.Headers.ToDictionary(h => h.Key, h => string.Join(", ", h.Value));
                // A 4xx or 5xx answer still carries its status and body, with an error such as
                // \"HTTP/1.1 503 Service Unavailable\".
                request.Complete(status, body, httpError: !response.IsSuccessStatusCode,
                    error: response.IsSuccessStatusCode ? null : "HTTP/1.1 " + status + " " + response.ReasonPhrase, headers: headers);
            }
            catch (Exception e)
            {
                // Refused connections and timeouts end here with status 0 and no body, so a
                // waiting caller is released instead of hanging.
                request.Complete(0, null, networkError: true, error: e.Message);
            }
        });
        return request;
    }

    public void Dispose() => _client.Dispose();
}
