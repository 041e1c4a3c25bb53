/*
 * Feeds chosen server answers to the update routine and checks what is applied, stored and logged.
 * The constructor stores a configuration and runs init, so each test starts with "Stored" applied
 * and the channel "desktop". The Answer helper then scripts a reply with status 200 and pumps the
 * whole routine to its end. Adverts update after the global step whether or not its answer was
 * usable, and AdvertUpdates records the channel they were given.
 */
using System.Text;
using Qorv;
using Sdk.Tests.Support;
using Spindle.Platform.Services;

namespace Sdk.Tests;

[Collection(SdkCollection.Name)]
public sealed class RemoteAnswerTests : IDisposable
{
    private const string Stored = """{"appname":"Stored","channel":"desktop"}""";
    private readonly CannedWeb _web = new();
    private readonly SdkEnv _env;

    public RemoteAnswerTests()
    {
        _env = new SdkEnv(_web);
        // The stored copy has to be there before init reads it; set later, it would not be the
        // applied configuration.
        _env.Prefs.SetString("gbconfig", Stored);
        QORVUtil.ConfigServerAddress = "https://cfg.example.com";
        QORVManager.init();
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// A null body stands for a successful status with no content, used where only the request or
    /// the advert step matters.
    /// </summary>
    private void Answer(byte[]? body)
    {
        _web.Answer = (_, _) => (200, body, false, null);
        RoutinePump.Run(QORVManager.updateRemoteConfig());
    }

    /// <summary>
    /// An array is valid JSON but not a configuration object. The bytes 0xFF and 0xFE cannot occur
    /// in UTF-8. The long answer is the limit plus the 8 characters around the x's, so it exceeds
    /// the maximum. A lone byte order mark leaves no text at all.
    /// </summary>
    public static TheoryData<byte[], string> BadAnswers => new()
    {
        { Encoding.UTF8.GetBytes("[1,2,3]"), "get remote config error: answer not applied, stored copy kept" },
        { Encoding.UTF8.GetBytes("<html>oops</html>"), "get remote config error: answer not applied, stored copy kept" },
        { [0x7B, 0xFF, 0xFE, 0x7D], "get remote config error: answer is not UTF-8 text" },
        { Encoding.UTF8.GetBytes("{\"a\":\"" + new string('x', QORVManager.MAX_ANSWER_BYTES) + "\"}"), "get remote config error: answer too large" },
        { [0xEF, 0xBB, 0xBF], "get remote config error" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void Unusable_answers_leave_the_stored_and_applied_configuration(byte[] body, string error)
    {
        Answer(body);
        // Only the start of the line is compared, so details may follow the expected text.
        Assert.Contains(_env.Lines(LogSeverity.Error), l => l.StartsWith("QORVMSG QORVManager adver " + error, StringComparison.Ordinal));
        Assert.Equal(Stored, _env.Prefs.GetString("gbconfig"));
        Assert.Equal("Stored", QORVManager.appname);
        Assert.Empty(_env.Host.Of("setGBConfig"));
        Assert.Equal(["desktop"], _env.AdvertUpdates);
    }

    [Fact]
    public void A_byte_order_mark_is_not_part_of_the_stored_text()
    {
        var json = """{"appname":"New","channel":"c2"}""";
        // The three mark bytes must be removed before storing, or the saved text would differ from
        // the JSON.
        Answer([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(json)]);
        Assert.Equal(json, _env.Prefs.GetString("gbconfig"));
        Assert.Equal(["c2"], _env.AdvertUpdates);
    }

    [Fact]
    public void Form_fields_are_posted_in_order_to_the_configuration_path()
    {
        Answer(null);
        var (url, form) = Assert.Single(_web.Requests);
        Assert.Equal("https://cfg.example.com/appserver/index.php/GetGBConfig", url);
        Assert.Equal(["did", "package_name", "channel", "os"], form!.Select(f => f.Key));
        // The channel sent is the one from the configuration that init applied.
        Assert.Equal("desktop", form![2].Value);
    }

    [Fact]
    public void Without_a_server_address_no_request_is_made_and_adverts_still_update()
    {
        QORVUtil.ConfigServerAddress = "";
        RoutinePump.Run(QORVManager.updateRemoteConfig());
        Assert.Empty(_web.Requests);
        Assert.Equal(["desktop"], _env.AdvertUpdates);
    }

    [Fact]
    public void A_failing_advert_update_is_logged_and_ends_the_routine()
    {
        // The replacement routine throws after its first yield, so the failure happens while it is
        // being pumped and not when it is created. The pump returns normally and the exception
        // appears only in the log.
        _env.Mediation.OnUpdate = _ => Throwing();
        Answer(null);
        Assert.Contains(_env.Lines(LogSeverity.Error), l => l.Contains("routine failed") && l.Contains("adcfg broke"));

        static System.Collections.IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("adcfg broke");
        }
    }

    [Fact]
    public void Download_saves_the_body_to_the_data_folder()
    {
        // The first run saves three bytes under the data folder. The second sets the failure flag
        // with the text "down", which must come back in the error line.
        _web.Answer = (_, _) => (200, [1, 2, 3], false, null);
        RoutinePump.Run(QORVUtil.netRequest("https://x.example/f", "dl/file.bin"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(_env.Data.Path, "dl/file.bin")));
        _web.Answer = (_, _) => (0, null, true, "down");
        RoutinePump.Run(QORVUtil.netRequest("https://x.example/f", "dl/file.bin"));
        Assert.True(_env.Logged(LogSeverity.Error, "QORVMSG QORVUtil RimbeloNetLoader netRequest error down"));
        Assert.True(_env.Logged("QORVMSG QORVUtil Download file return call"));
    }
}
