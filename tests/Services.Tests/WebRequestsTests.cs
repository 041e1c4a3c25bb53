/*
 * Runs HttpWebRequests against a real HTTP server on the loopback address and checks what ends up
 * in the finished WebRequest: status, body, headers and the kind of error. Handle answers by path,
 * with routes for echoes, redirects, oversized bodies and slow answers. A test starts a request,
 * polls it to its end with Wait and reads the body with Text. The last tests need no server: they
 * cover the address rule and the FakeWebRequests double.
 */
using System.Net;
using System.Text;
using Spindle.Platform.Services;
using WebRequest = Spindle.Platform.Services.WebRequest;

namespace Services.Tests;

public sealed class WebRequestsTests : IDisposable
{
    private readonly LoopbackServer _server;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a Timeout set in one test
    /// does not reach another.
    /// </summary>
    private readonly HttpWebRequests _web = new();

    public WebRequestsTests()
    {
        _server = new LoopbackServer(Handle);
    }

    public void Dispose()
    {
        // The client goes first, so requests still running are dropped before the server they talk
        // to stops.
        _web.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Does not close the response: LoopbackServer does that once the handler ends, so the redirect
    /// cases need only a status and a location. An exception here is swallowed there, and the test
    /// sees it only as an unexpected answer.
    /// </summary>
    private static async Task Handle(HttpListenerContext c)
    {
        var path = c.Request.Url!.AbsolutePath;
        var response = c.Response;
        switch (path)
        {
            case "/hello":
                await Send(response, 200, "hello \u4e16\u754c");
                break;
            case "/echo":
                // The echo is method|content type|body. A missing content type adds nothing, so a
                // plain GET comes back as "GET||".
                using (var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8))
                    await Send(response, 200, c.Request.HttpMethod + "|" + c.Request.ContentType + "|" + await reader.ReadToEndAsync());
                break;
            case "/headers":
                response.AddHeader("X-Spindle-Experiment", "ecpm-test");
                // Exceeds both header limits on purpose: one value is 50 characters too long and
                // there are at least 10 headers too many.
                response.AddHeader("X-Long", new string('v', HttpWebRequests.MaxHeaderLength + 50));
                for (int i = 0; i < HttpWebRequests.MaxHeaders + 10; i++) response.AddHeader("X-Many-" + i, "m");
                await Send(response, 200, "with headers");
                break;
            case "/missing":
                await Send(response, 404, "no such page");
                break;
            case "/big-declared":
                // One byte over the limit, announced in Content-Length, so the client can tell
                // from the header alone.
                await SendBytes(response, new byte[HttpWebRequests.MaxBodyBytes + 1], chunked: false);
                break;
            case "/big-chunked":
                // The same size without a Content-Length, so the excess shows only while the body
                // is being read.
                await SendBytes(response, new byte[HttpWebRequests.MaxBodyBytes + 1], chunked: true);
                break;
            case "/exact-limit":
                await SendBytes(response, new byte[HttpWebRequests.MaxBodyBytes], chunked: true);
                break;
            case "/slow":
                await Task.Delay(3000);
                await Send(response, 200, "late");
                break;
            case "/slowish":
                await Task.Delay(400);
                await Send(response, 200, "in time");
                break;
            case "/to-plain-http":
                response.StatusCode = 302;
                response.RedirectLocation = "http://example.com/";
                break;
            case "/to-hello":
                response.StatusCode = 302;
                response.RedirectLocation = "/hello";
                break;
            // Prefix routes carry a number in the path: "/status/404" answers 404 with the body
            // "answer 404".
            case var _ when path.StartsWith("/status/", StringComparison.Ordinal):
                var status = path["/status/".Length..];
                await Send(response, int.Parse(status), "answer " + status);
                break;
            case var _ when path.StartsWith("/redirect/", StringComparison.Ordinal):
                response.StatusCode = int.Parse(path["/redirect/".Length..]);
                // Redirects to the echo, so the body shows which method and form arrived after the
                // redirect.
                response.RedirectLocation = "/echo";
                break;
            case var _ when path.StartsWith("/chain/", StringComparison.Ordinal):
                // The number is how many redirects are still to come: "/chain/2" leads to
                // "/chain/1", then "/chain/0", which answers after two redirects.
                int left = int.Parse(path["/chain/".Length..]);
                if (left == 0) await Send(response, 200, "end of the chain");
                else
                {
                    response.StatusCode = 302;
                    response.RedirectLocation = "/chain/" + (left - 1);
                }
                break;
            default:
                await Send(response, 500, "unexpected");
                break;
        }
    }

    private static Task Send(HttpListenerResponse response, int status, string body)
    {
        // Status and length must be set before the first write, which sends the headers. The
        // length counts UTF-8 bytes, not characters: the "/hello" text has 8 characters but 12
        // bytes.
        response.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(body);
        response.ContentLength64 = bytes.Length;
        return response.OutputStream.WriteAsync(bytes).AsTask();
    }

    private static async Task SendBytes(HttpListenerResponse response, byte[] bytes, bool chunked)
    {
        response.StatusCode = 200;
        if (chunked) response.SendChunked = true;
        else response.ContentLength64 = bytes.Length;
        // Writes pieces of 64 KiB; the last one takes what is left. When the client stops reading
        // early, a write may throw, which ends the handler.
        for (int i = 0; i < bytes.Length; i += 64 * 1024)
            await response.OutputStream.WriteAsync(bytes.AsMemory(i, Math.Min(64 * 1024, bytes.Length - i)));
    }

    /// <summary>
    /// Polls every 5 ms and fails the test at the deadline, so a request that never completes
    /// cannot hang the run. Returns the request so that calls can be chained.
    /// </summary>
    private static WebRequest Wait(WebRequest request, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!request.IsDone && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(request.IsDone, $"{request.Url} did not complete");
        return request;
    }

    /// <summary>
    /// A null body reads as empty text, so a failed request shows up as a mismatch and not as a
    /// null reference.
    /// </summary>
    private static string Text(WebRequest r) => Encoding.UTF8.GetString(r.Body ?? []);

    [Fact]
    public void Get_returns_the_body_and_follows_a_loopback_redirect()
    {
        // The second path reaches "/hello" through a 302, and the caller must see no difference,
        // not even in the status.
        foreach (var path in new[] { "/hello", "/to-hello" })
        {
            var r = Wait(_web.Get(_server.Url(path)));
            Assert.False(r.IsNetworkError);
            Assert.False(r.IsHttpError);
            Assert.Equal(200, r.StatusCode);
            Assert.Null(r.Error);
            Assert.Equal("hello \u4e16\u754c", Text(r));
        }
    }

    [Fact]
    public void Answer_headers_are_kept_by_any_case_and_bounded()
    {
        var r = Wait(_web.Get(_server.Url("/headers")));
        // Sent as "X-Spindle-Experiment" and looked up in lower case.
        Assert.Equal("ecpm-test", r.Headers["x-spindle-experiment"]);
        Assert.True(r.Headers.Count <= HttpWebRequests.MaxHeaders);
        Assert.All(r.Headers.Values, v => Assert.True(v.Length <= HttpWebRequests.MaxHeaderLength));
        // A request that got no answer has an empty header collection, not null.
        Assert.Empty(Wait(_web.Get("http://127.0.0.1:1/refused")).Headers);
    }

    [Fact]
    public void Form_post_sends_the_fields_form_encoded_in_order()
    {
        // A list of pairs and not a dictionary, because the order of the fields is part of what is
        // checked.
        var form = new List<KeyValuePair<string, string>>
        {
            new("did", "abc"), new("package_name", "com.x"), new("channel", "a b&c=d"), new("os", "\u5b89\u5353"),
        };
        var r = Wait(_web.PostForm(_server.Url("/echo"), form));
        Assert.Equal(200, r.StatusCode);
        var parts = Text(r).Split('|');
        Assert.Equal("POST", parts[0]);
        Assert.StartsWith("application/x-www-form-urlencoded", parts[1]);
        // A space becomes "+", "&" becomes %26 and "=" becomes %3D, so they cannot be taken for
        // separators. The two Chinese characters become three UTF-8 bytes each.
        Assert.Equal("did=abc&package_name=com.x&channel=a+b%26c%3Dd&os=%E5%AE%89%E5%8D%93", parts[2]);
    }

    [Fact]
    public void Http_error_keeps_the_status_and_body_and_is_not_a_network_error()
    {
        var r = Wait(_web.Get(_server.Url("/missing")));
        Assert.True(r.IsHttpError);
        Assert.False(r.IsNetworkError);
        Assert.Equal(404, r.StatusCode);
        Assert.Contains("404", r.Error);
        Assert.Equal("no such page", Text(r));
    }

    /// <summary>
    /// The border lies between 399 and 400. The 300 answer carries no location, so there is nothing
    /// to follow and it comes back as it is.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(300, false)]
    [InlineData(399, false)]
    [InlineData(400, true)]
    [InlineData(404, true)]
    [InlineData(499, true)]
    [InlineData(500, true)]
    [InlineData(503, true)]
    public void A_status_of_400_or_more_is_an_http_error_that_keeps_its_body(int status, bool httpError)
    {
        var r = Wait(_web.Get(_server.Url("/status/" + status)));
        Assert.Equal((httpError, false, (long)status), (r.IsHttpError, r.IsNetworkError, r.StatusCode));
        // Below 400 the error may be null, which counts as not containing the status, so one line
        // covers both outcomes.
        Assert.Equal(httpError, r.Error?.Contains(status.ToString(), StringComparison.Ordinal) ?? false);
        Assert.Equal("answer " + status, Text(r));
    }

    /// <summary>
    /// 301, 302 and 303 turn the POST into a GET without form or content type; 307 and 308 send the
    /// same form again. A GET stays a GET.
    /// </summary>
    [Theory]
    [InlineData("GET", "/echo", "GET||")]
    [InlineData("POST", "/echo", "POST|application/x-www-form-urlencoded|a=1")]
    [InlineData("POST", "/redirect/301", "GET||")]
    [InlineData("POST", "/redirect/302", "GET||")]
    [InlineData("POST", "/redirect/303", "GET||")]
    [InlineData("POST", "/redirect/307", "POST|application/x-www-form-urlencoded|a=1")]
    [InlineData("POST", "/redirect/308", "POST|application/x-www-form-urlencoded|a=1")]
    [InlineData("GET", "/redirect/307", "GET||")]
    public void The_method_is_kept_unless_a_redirect_turns_a_post_into_a_get(string method, string path, string echoed)
    {
        var url = _server.Url(path);
        var r = Wait(method == "GET" ? _web.Get(url) : _web.PostForm(url, [new("a", "1")]));
        Assert.Equal(200, r.StatusCode);
        Assert.Equal(echoed, Text(r));
    }

    /// <summary>
    /// Exactly the limit still reaches the end of the chain; one more fails the request as a whole.
    /// </summary>
    [Theory]
    [InlineData(HttpWebRequests.MaxRedirects, false)]
    [InlineData(HttpWebRequests.MaxRedirects + 1, true)]
    public void At_most_five_redirects_are_followed(int redirects, bool refused)
    {
        var r = Wait(_web.Get(_server.Url("/chain/" + redirects)));
        Assert.Equal(refused, r.IsNetworkError);
        if (refused) Assert.Equal("too many redirects", r.Error);
        else Assert.Equal("end of the chain", Text(r));
    }

    [Fact]
    public void A_closed_port_is_a_network_error()
    {
        // The port was free a moment ago and nothing listens on it, so the connection fails before
        // any HTTP answer.
        var r = Wait(_web.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/"));
        Assert.True(r.IsNetworkError);
        Assert.False(r.IsHttpError);
        Assert.False(string.IsNullOrEmpty(r.Error));
        Assert.Null(r.Body);
    }

    [Theory]
    [InlineData("/big-declared")]
    [InlineData("/big-chunked")]
    public void A_body_over_one_mebibyte_is_an_error(string path)
    {
        var r = Wait(_web.Get(_server.Url(path)));
        // Although the server answered 200, an oversized body counts as a network error, and the
        // part already read is not handed out.
        Assert.True(r.IsNetworkError);
        Assert.Null(r.Body);
        Assert.Contains("larger than", r.Error);
    }

    [Fact]
    public void A_body_of_exactly_one_mebibyte_is_accepted()
    {
        var r = Wait(_web.Get(_server.Url("/exact-limit")));
        Assert.False(r.IsNetworkError, r.Error);
        Assert.Equal(HttpWebRequests.MaxBodyBytes, r.Body!.Length);
    }

    [Fact]
    public void A_slow_answer_times_out()
    {
        // The three times depend on each other: the limit of 300 ms must pass within the 2.5 s
        // wait, and both lie before the server's answer at 3 s. Completion can therefore come only
        // from the timeout.
        _web.Timeout = TimeSpan.FromMilliseconds(300);
        var r = Wait(_web.Get(_server.Url("/slow")), seconds: 2.5);
        Assert.True(r.IsNetworkError);
        Assert.Contains("timed out", r.Error);
        // A new instance still has the default, so the limit belongs to the instance and is not
        // shared.
        Assert.Equal(TimeSpan.FromSeconds(30), new HttpWebRequests().Timeout);
    }

    [Fact]
    public void The_wait_for_requests_in_flight_ends_with_each_answered_or_past_its_limit()
    {
        // One second lies between the two answers, at 400 ms and 3 s, so one request succeeds and
        // the other runs out of time.
        _web.Timeout = TimeSpan.FromSeconds(1);
        var answered = _web.Get(_server.Url("/slowish"));
        var late = _web.Get(_server.Url("/slow"));
        // Both count as in flight as soon as they are sent; the slow routes keep them there until
        // this is read.
        Assert.Equal(2, _web.InFlight);

        // Blocks until both have ended, which is why the results are read below without Wait.
        _web.WaitUntilIdle();

        Assert.Equal(0, _web.InFlight);
        Assert.True(answered.IsDone && !answered.IsNetworkError, answered.Error);
        Assert.Equal("in time", Text(answered));
        // the limit is wall time from the send; the server answers after 3 s, too late
        Assert.True(late.IsDone && late.IsNetworkError);
        Assert.Equal("request timed out after 1 s", late.Error);
        // With nothing in flight the call must return and not block.
        _web.WaitUntilIdle();
    }

    /// <summary>
    /// The last host only begins with "localhost", so a check on the start of the name would
    /// wrongly let it through.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/config")]
    [InlineData("http://10.0.0.1/")]
    [InlineData("http://localhost.example.com/")]
    public void Plain_http_to_a_non_loopback_host_is_refused(string url)
    {
        // The short wait expects a refusal by rule, not the end of a slow connection attempt.
        var r = Wait(_web.Get(url), seconds: 2);
        Assert.True(r.IsNetworkError);
        Assert.Equal("plain http is only allowed to loopback", r.Error);
    }

    [Fact]
    public void A_redirect_to_plain_http_elsewhere_is_refused()
    {
        // The first address is loopback and allowed, so the refusal shows that the rule is applied
        // again to the redirect's target.
        var r = Wait(_web.Get(_server.Url("/to-plain-http")));
        Assert.True(r.IsNetworkError);
        Assert.Equal("plain http is only allowed to loopback", r.Error);
    }

    [Theory]
    [InlineData("http://127.0.0.1/", true)]
    [InlineData("http://127.5.6.7:8080/x", true)]
    [InlineData("http://[::1]/", true)]
    [InlineData("http://localhost:1234/", true)]
    [InlineData("https://example.com/", true)]
    [InlineData("http://128.0.0.1/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not a url", false)]
    public void Address_rule(string url, bool allowed) =>
        Assert.Equal(allowed, WebAddress.TryCheck(url, out _, out _));

    [Fact]
    public void Fake_hands_out_canned_answers_in_order_and_records_requests()
    {
        var fake = new FakeWebRequests();
        // Answers are used up in the order they were queued: the POST gets "{}", the first GET
        // gets the 500, and the second GET finds none left and stays pending.
        fake.EnqueueText("{}");
        fake.EnqueueHttpError(500);
        var a = fake.PostForm("https://x/GetGBConfig", [new("did", "1")]);
        var b = fake.Get("https://x/b");
        var c = fake.Get("https://x/c");
        Assert.True(a.IsDone && Text(a) == "{}");
        Assert.True(b.IsDone && b.IsHttpError && b.StatusCode == 500);
        Assert.False(c.IsDone);
        // Pending holds the very object the caller got, not a copy.
        Assert.Same(c, Assert.Single(fake.Pending));
        Assert.Equal(["POST", "GET", "GET"], fake.Requests.Select(r => r.Method));
        Assert.Equal("did", fake.Requests[0].Form[0].Key);
    }
}
