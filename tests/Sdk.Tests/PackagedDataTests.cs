/*
 * Checks the shipped text and configuration files by copying them from the build output into the
 * in-memory platform of SdkEnv and reading them back through the SDK. The class-wide SDK state is
 * why the tests join the non-parallel collection.
 */
using Qorv;
using Sdk.Tests.Support;

namespace Sdk.Tests;

[Collection(SdkCollection.Name)]
public sealed class PackagedDataTests : IDisposable
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");
    private readonly SdkEnv _env = new();
    public void Dispose() => _env.Dispose();

    [Theory]
    [InlineData("English", "Spindle", "passed!")]
    [InlineData("ChineseSimplified", "旋塔", "通过！")]
    public void Packaged_texts_are_served_in_both_languages(string language, string appname, string pass)
    {
        // Language and resources are both in place before the first getString call, so the lookup
        // can only be answered from them.
        _env.Device.SystemLanguage = language;
        foreach (var name in new[] { "qorvstring", "string" })
            _env.Files.Resources["localizations/" + name] = File.ReadAllText(Path.Combine(Assets, "Resources", "localizations", name + ".txt"));
        Assert.Equal(appname, QORVLocalization.getString("appname"));
        Assert.Equal(pass, QORVLocalization.getString("pass"));
        // The predicate accepts any line, so a single logged error fails the test.
        Assert.DoesNotContain(_env.Lines(Spindle.Platform.Services.LogSeverity.Error), _ => true);
    }

    [Fact]
    public void Packaged_global_configuration_starts_the_sdk()
    {
        _env.Files.StreamingAssets["gbcfg.json"] = File.ReadAllText(Path.Combine(Assets, "StreamingAssets", "gbcfg.json"));
        QORVManager.init();
        Assert.Equal(("Spindle", "desktop", false), (QORVManager.appname, QORVManager.channel, QORVManager.ifDebug));
        // Read back as a string, although the setting is a number in meaning.
        Assert.Equal("2", QORVManager.getGBConfigString("advertparam_levelend_it_lowerlevel"));
    }
}
