/*
 * Covers the values the SDK keeps in preferences, the form it posts and the server addresses it
 * accepts. The tests call QORVUtil directly and compare its results with the fake preferences or
 * with literal values. Init and applyConfigForTests are used only where a count or a configured
 * value has to change first.
 */
using Qorv;
using Sdk.Tests.Support;

namespace Sdk.Tests;

[Collection(SdkCollection.Name)]
public sealed class PreferenceTests : IDisposable
{
    private readonly SdkEnv _env = new();
    public void Dispose() => _env.Dispose();

    [Fact]
    public void Run_count_is_zero_on_a_fresh_install_and_never_negative()
    {
        Assert.Equal(0, QORVUtil.AppRunCount);
        // A negative stored count reads as 0, and init counts on from there: it writes 1, not -6.
        _env.Prefs.SetInt("appruncount", -7);
        Assert.Equal(0, QORVUtil.AppRunCount);
        QORVManager.init();
        Assert.Equal(1, _env.Prefs.GetInt("appruncount"));
    }

    [Fact]
    public void Missing_and_deleted_keys_read_absent_or_minus_one()
    {
        // An absent string reads as null and an absent integer as -1, so a stored -1 looks the
        // same as no value.
        Assert.Null(QORVUtil.getPreferenceString("x"));
        Assert.Equal(-1, QORVUtil.getPreferenceInt("x"));
        QORVUtil.setPreferenceInt("x", 4);
        QORVUtil.setPreferenceString("y", "v");
        Assert.Equal(4, QORVUtil.getPreferenceInt("x"));
        Assert.Equal("v", QORVUtil.getPreferenceString("y"));
        QORVUtil.delPreference("x");
        Assert.Equal(-1, QORVUtil.getPreferenceInt("x"));
    }

    [Fact]
    public void Request_form_uses_base_application_id_when_configured()
    {
        var form = QORVUtil.getWebRequestParam("ch1");
        // The comparison covers order as well as content; the lookups by index below rely on
        // package_name at 1 and channel at 2.
        Assert.Equal(
            [new("did", "device-1"), new("package_name", "com.tavirel.spindle"), new("channel", "ch1"), new("os", "Android")],
            form);
        Assert.True(_env.Logged("QORVMSG QORVUtil getWebRequestParam did device-1 package_name com.tavirel.spindle channel ch1"));

        QORVManager.applyConfigForTests("""{"base_application_id":"com.other.app"}""");
        Assert.Equal("com.other.app", QORVUtil.getWebRequestParam(null)[1].Value);
        // A null channel is sent as an empty field and is not dropped, so the later fields keep
        // their positions.
        Assert.Equal("", QORVUtil.getWebRequestParam(null)[2].Value);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("https://cfg.example.com", "https://cfg.example.com/appserver/index.php/GetGBConfig")]
    [InlineData("https://cfg.example.com/", "https://cfg.example.com/appserver/index.php/GetGBConfig")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/appserver/index.php/GetGBConfig")]
    [InlineData("http://localhost:5080", "http://localhost:5080/appserver/index.php/GetGBConfig")]
    [InlineData("http://[::1]:5080", "http://[::1]:5080/appserver/index.php/GetGBConfig")]
    [InlineData("http://cfg.example.com", null)]
    [InlineData("ftp://127.0.0.1", null)]
    [InlineData("not a url", null)]
    public void Server_url_is_https_or_loopback_http(string address, string? expected)
    {
        QORVUtil.ConfigServerAddress = address;
        Assert.Equal(expected, QORVUtil.getConfigServerUrl("/appserver/index.php/GetGBConfig"));
    }
}
