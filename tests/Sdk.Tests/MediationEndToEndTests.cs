/*
 * Runs start-up and the remote update with the real mediation over real HTTP. Setup builds the
 * environment with stubMediation off, starts a configuration server and points the SDK at it. Each
 * test writes files into the server's folder, calls init, pumps the update routine, and then looks
 * at the preferences, the advert manager and the server's request log. The SDK's state is static,
 * so the tests share a collection, which keeps them from running in parallel.
 */
using Qorv;
using Qorv.advertisement;
using Sdk.Tests.Support;

namespace Sdk.Tests;

/// <summary>Start-up and remote update with the real mediation against the configuration server.</summary>
[Collection(SdkCollection.Name)]
public sealed class MediationEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// The ad's source has to match a vendor name, here Admob. The tests compare the stored text
    /// with this constant character for character, line breaks included.
    /// </summary>
    private const string AdConfig = """
        {"vendorList":[{"name":"Admob","appid":"app"}],
         "placeList":[{"name":"levelend_it","type":"Interstitial","playModel":"Priority","launchTime":0,"show":true,
           "adList":[{"source":"Admob","adid":"unit-1","loadSecond":0,"showTimes":0}]}]}
        """;

    private readonly HttpWeb _web = new();
    private SdkEnv _env = null!;
    private ConfigServerFixture _server = null!;

    public async Task InitializeAsync()
    {
        _env = new SdkEnv(_web, stubMediation: false);
        _server = await ConfigServerFixture.StartAsync();
        // The address is known only once the server has started.
        QORVUtil.ConfigServerAddress = _server.Address;
        _env.Files.StreamingAssets["gbcfg.json"] = """{"appname":"Spindle","appdesc":"d","channel":"desktop"}""";
    }

    public async Task DisposeAsync()
    {
        _env.Dispose();
        _web.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void Remote_update_fetches_both_configurations_and_the_placement_appears()
    {
        _server.Write("default/gbcfg.json", """{"appname":"Spindle","channel":"desktop","debug":true}""");
        _server.Write("default/adcfg.json", AdConfig);
        Assert.True(QORVManager.init());
        Assert.NotNull(AdvertManager.Instance);
        // No advert configuration has been fetched yet, so the lookup fails and logs the missing
        // name. This is the baseline for the placement appearing after the update.
        Assert.False(QORVManager.isLoadAdvertment("levelend_it"));
        Assert.True(_env.Logged("QORVMSG QORVManager adver can not find placement name levelend_it"));

        RoutinePump.Run(QORVManager.updateRemoteConfig());

        Assert.True(QORVManager.ifDebug);
        Assert.Equal(AdConfig, _env.Prefs.GetString("adconfig"));
        Assert.NotNull(AdvertManager.Instance!.getPlacement("levelend_it"));
        Assert.Contains(_server.Lines, l => l.Contains("GetGBConfig") && l.Contains("-> 200"));
        Assert.Contains(_server.Lines, l => l.Contains("GetADConfig") && l.Contains("-> 200"));
    }

    [Fact]
    public void Advert_update_still_runs_after_a_failed_global_update()
    {
        // Only the advert file is written, so the global request gets a 404 while the advert
        // request in the same routine can still succeed.
        _server.Write("default/adcfg.json", AdConfig);
        _env.Prefs.SetString("gbconfig", """{"appname":"Stored","channel":"desktop"}""");
        QORVManager.init();
        RoutinePump.Run(QORVManager.updateRemoteConfig());
        Assert.Contains(_server.Lines, l => l.Contains("GetGBConfig") && l.Contains("-> 404"));
        Assert.Equal("""{"appname":"Stored","channel":"desktop"}""", _env.Prefs.GetString("gbconfig"));
        Assert.Equal(AdConfig, _env.Prefs.GetString("adconfig"));
    }
}
