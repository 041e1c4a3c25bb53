/*
 * Feeds one configuration text holding lone surrogate escapes through each of the three sources
 * named in the theory: the packaged file, the stored preference and the server's answer. The first
 * two are read by init, while the third needs a clean packaged start and then a run of
 * updateRemoteConfig. All three must end in the same state: good members applied, bad ones null or
 * dropped, and one error line per bad member.
 */
using System.Text;
using Qorv;
using Sdk.Tests.Support;
using Spindle.Platform.Services;

namespace Sdk.Tests;

/// <summary>A global configuration value that is not valid text is a bad value: one error line, the rest applied.</summary>
[Collection(SdkCollection.Name)]
public sealed class BadTextValueTests : IDisposable
{
    private readonly CannedWeb _web = new();
    private readonly SdkEnv _env;

    public BadTextValueTests() => _env = new SdkEnv(_web);
    public void Dispose() => _env.Dispose();

    private const string Packaged = """{"appname":"Packaged","channel":"desktop"}""";
    /// <summary>
    /// The raw string keeps the escapes as typed, so the JSON reader meets them, not the C#
    /// compiler. The faults are a high surrogate as a value, a low one as a key and a low one as a
    /// value, with valid members in between.
    /// </summary>
    private const string Bad = """{"appname":"Spindle","channel":"\ud800","\udfaa":1,"debug":true,"advertparam_levelend_it_lowerlevel":"\udc00"}""";

    [Theory]
    [InlineData("packaged file")]
    [InlineData("stored copy")]
    [InlineData("server answer")]
    public void A_lone_surrogate_value_is_logged_and_the_rest_is_applied(string source)
    {
        if (source == "packaged file") _env.Files.StreamingAssets["gbcfg.json"] = Bad;
        if (source == "stored copy") _env.Prefs.SetString("gbconfig", Bad);
        if (source == "server answer")
        {
            // The start has to succeed on a valid file, so that the three error lines can come
            // only from the answer.
            _env.Files.StreamingAssets["gbcfg.json"] = Packaged;
            QORVUtil.ConfigServerAddress = "https://cfg.example.com";
            _web.Answer = (_, _) => (200, Encoding.UTF8.GetBytes(Bad), false, null);
        }

        Assert.True(QORVManager.init());
        if (source == "server answer") RoutinePump.Run(QORVManager.updateRemoteConfig());

        Assert.Equal("Spindle", QORVManager.appname);
        Assert.Null(QORVManager.channel);
        Assert.True(QORVManager.ifDebug);
        Assert.Equal(1, _env.MediationStarts);
        var bad = _env.Lines(LogSeverity.Error).Where(l => l.Contains("read gbcfg bad value", StringComparison.Ordinal)).ToList();
        Assert.Equal(
        [
            "QORVMSG QORVManager adver read gbcfg bad value $.channel: not valid text (a lone surrogate escape); read as null",
            "QORVMSG QORVManager adver read gbcfg bad value $: a key is not valid text (a lone surrogate escape); the member is left out",
            "QORVMSG QORVManager adver read gbcfg bad value $.advertparam_levelend_it_lowerlevel: not valid text (a lone surrogate escape); read as null",
        ], bad);
        Assert.False(QORVManager.showOrLoadAdvertmentByParam("levelend_it", null, 1));
        if (source == "server answer")
        {
            // The answer is stored exactly as received, faults included, so a later start meets
            // the same text as the "stored copy" case.
            Assert.Equal(Bad, _env.Prefs.GetString("gbconfig"));
            Assert.Single(_env.Host.Of("setGBConfig"));
            Assert.Equal([null], _env.AdvertUpdates);
        }
    }
}
