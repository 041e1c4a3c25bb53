/*
 * Drives the SDK's remote configuration update over real HTTP against a local config server.
 * InitializeAsync builds the SDK environment around HttpWeb, starts the server and points the SDK
 * at it; StartAndUpdate then loads the local configuration and runs the update. The tests compare
 * the stored preference, the call to the host, the channel passed to the advert update and the log
 * after new, equal, failed and missing answers. The last two tests leave the SDK out and post to
 * the server directly.
 */
using System.Net;
using Qorv;
using Sdk.Tests.Support;
using Spindle.Platform.Services;

namespace Sdk.Tests;

[Collection(SdkCollection.Name)]
public sealed class RemoteConfigEndToEndTests : IAsyncLifetime
{
    private const string Packaged = """{"appname":"Spindle","channel":"desktop","debug":false}""";
    /// <summary>
    /// Differs from the packaged text in appdesc, channel and debug, so each of these shows whether
    /// the answer was applied.
    /// </summary>
    private const string Served = """{"appname":"Spindle","appdesc":"from server","channel":"desktop2","debug":true}""";

    private readonly HttpWeb _web = new();
    private SdkEnv _env = null!;
    private ConfigServerFixture _server = null!;

    public async Task InitializeAsync()
    {
        _env = new SdkEnv(_web);
        _server = await ConfigServerFixture.StartAsync();
        _env.Files.StreamingAssets["gbcfg.json"] = Packaged;
        // Set after SdkEnv is built, because its constructor resets and rebinds the class-wide SDK
        // state, and before init is called.
        QORVUtil.ConfigServerAddress = _server.Address;
    }

    public async Task DisposeAsync()
    {
        _env.Dispose();
        _web.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Init has to come first: the update sends the channel that the local configuration supplied.
    /// The assertions that follow directly rely on the pump having run the routine to its end.
    /// </summary>
    private void StartAndUpdate()
    {
        QORVManager.init();
        RoutinePump.Run(QORVManager.updateRemoteConfig());
    }

    [Fact]
    public void A_new_answer_is_applied_stored_and_handed_to_the_host()
    {
        // The folder is chosen by package and by the channel known before the update, \"desktop\".
        // The default file carries a different appname and no appdesc, so answering with it would
        // fail the checks below.
        _server.Write("com.tavirel.spindle/desktop/gbcfg.json", Served);
        _server.Write("default/gbcfg.json", """{"appname":"wrong file"}""");
        StartAndUpdate();

        Assert.Equal("from server", QORVManager.appdesc);
        Assert.True(QORVManager.ifDebug);
        Assert.Equal(Served, _env.Prefs.GetString("gbconfig"));
        Assert.Equal([Served], _env.Host.Of("setGBConfig").Select(a => a[1]));
        // The first argument is null here, where no gbconfig was stored before the update; the
        // second is the new text.
        Assert.Null(_env.Host.Of("setGBConfig").Single()[0]);
        // The request went out with \"desktop\", but adverts are updated with the channel from the
        // new answer, \"desktop2\".
        Assert.Equal(["desktop2"], _env.AdvertUpdates);
        Assert.True(_env.Logged("QORVMSG QORVManager adver updateRemoteConfig " + _server.Address + "/appserver/index.php/GetGBConfig"));
        Assert.Contains(_server.Lines, l => l.Contains("POST /appserver/index.php/GetGBConfig package_name=\"com.tavirel.spindle\" channel=\"desktop\" -> 200"));
    }

    [Fact]
    public void An_answer_equal_to_the_stored_copy_changes_nothing()
    {
        // Stored copy, packaged file and server answer are the same text, so the comparison finds
        // no difference. The host is not called, yet adverts are still updated once.
        _env.Prefs.SetString("gbconfig", Served);
        _env.Files.StreamingAssets["gbcfg.json"] = Served;
        _server.Write("default/gbcfg.json", Served);
        StartAndUpdate();
        Assert.True(_env.Logged("QORVMSG QORVManager adver get remote config same with local"));
        Assert.Empty(_env.Host.Of("setGBConfig"));
        Assert.Equal(Served, _env.Prefs.GetString("gbconfig"));
        Assert.Equal(["desktop2"], _env.AdvertUpdates);
    }

    [Theory]
    [InlineData("""{"status":503}""", "get remote config netRequest error HTTP/1.1 503")]
    [InlineData("""{"empty":true}""", "get remote config error")]
    [InlineData(null, "get remote config netRequest error HTTP/1.1 404")]
    public void Failed_answers_keep_the_stored_copy_and_still_update_adverts(string? control, string error)
    {
        const string stored = """{"appname":"Stored","channel":"desktop"}""";
        _env.Prefs.SetString("gbconfig", stored);
        // With a control, a valid file is served as well, so the failure can only come from the
        // control. With null nothing is written, and the missing file gives the 404.
        if (control is not null)
        {
            _server.Control(control);
            _server.Write("default/gbcfg.json", Served);
        }
        StartAndUpdate();
        // Only the start is compared, since a reason phrase can follow the status number.
        Assert.Contains(_env.Lines(LogSeverity.Error), l => l.StartsWith("QORVMSG QORVManager adver " + error, StringComparison.Ordinal));
        Assert.Equal(stored, _env.Prefs.GetString("gbconfig"));
        Assert.Equal("Stored", QORVManager.appname);
        Assert.Empty(_env.Host.Of("setGBConfig"));
        // \"desktop\" is the stored channel; \"desktop2\" here would mean that the failed answer
        // had been used.
        Assert.Equal(["desktop"], _env.AdvertUpdates);
    }

    [Fact]
    public void An_unreachable_server_keeps_the_stored_copy_and_still_updates_adverts()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves that port with
        // nobody listening, so the connection fails without needing an outside host.
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        QORVUtil.ConfigServerAddress = "http://127.0.0.1:" + port;
        _env.Prefs.SetString("gbconfig", Packaged);
        StartAndUpdate();
        Assert.Contains(_env.Lines(LogSeverity.Error), l => l.StartsWith("QORVMSG QORVManager adver get remote config netRequest error ", StringComparison.Ordinal));
        Assert.Equal(Packaged, _env.Prefs.GetString("gbconfig"));
        Assert.Equal(["desktop"], _env.AdvertUpdates);
    }

    [Fact]
    public async Task Server_refuses_names_that_could_leave_its_folder()
    {
        _server.Write("default/gbcfg.json", Served);
        using var client = new HttpClient();
        // The default file is present, so 200 for an empty or unknown package shows the fallback
        // to it. Names with a slash or \"..\" must give 400 and not reach that fallback.
        foreach (var (package, channel, status) in new[]
                 {
                     ("../default", "", HttpStatusCode.BadRequest), ("a/b", "", HttpStatusCode.BadRequest),
                     ("x", "..", HttpStatusCode.BadRequest), ("..", "", HttpStatusCode.BadRequest),
                     ("", "", HttpStatusCode.OK), ("unknown.pkg", "some_channel", HttpStatusCode.OK),
                 })
        {
            var response = await client.PostAsync(_server.Address + "/appserver/index.php/GetGBConfig",
                new FormUrlEncodedContent([new("package_name", package), new("channel", channel)]));
            Assert.Equal(status, response.StatusCode);
        }
        Assert.Equal(HttpStatusCode.NotFound,
            (await client.PostAsync(_server.Address + "/appserver/index.php/GetADConfig", new FormUrlEncodedContent([]))).StatusCode);
        // A JSON text body is not a form, which gives 400 even though the path is known.
        Assert.Equal(HttpStatusCode.BadRequest,
            (await client.PostAsync(_server.Address + "/appserver/index.php/GetGBConfig", new StringContent("{}"))).StatusCode);
    }

    [Fact]
    public async Task Server_delay_and_command_line_status()
    {
        // A second server of its own, since the failure status and delay are given as start
        // arguments. No file is written to it, so 500 instead of 404 shows that the forced status
        // wins.
        await using var failing = await ConfigServerFixture.StartAsync("--fail-status", "500", "--delay-ms", "150");
        using var client = new HttpClient();
        var started = DateTime.UtcNow;
        var response = await client.PostAsync(failing.Address + "/appserver/index.php/GetGBConfig", new FormUrlEncodedContent([]));
        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        // The bound sits 10 ms under the 150 ms delay, which leaves room for timer and clock
        // rounding.
        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromMilliseconds(140));
        Assert.Single(failing.Lines, l => l.Contains("-> 500"));
    }
}
