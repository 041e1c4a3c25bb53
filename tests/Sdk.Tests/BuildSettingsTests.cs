/*
 * Checks how BuildSettings.Load combines built-in defaults, a JSON settings file and command-line
 * values, and how it reports what it cannot use. Tests that need a special file write it into the
 * data folder of their own SdkEnv, load it, then compare both the settings and the log, so a
 * silent failure and a stray message are both caught. ApplyToSdk sets a static address in the SDK;
 * the shared xUnit collection keeps these tests from running in parallel with others in it.
 */
using CsCheck;
using Sdk.Tests.Support;
using Spindle.App;
using Spindle.Platform.Services;

namespace Sdk.Tests;

[Collection(SdkCollection.Name)]
public sealed class BuildSettingsTests : IDisposable
{
    private readonly SdkEnv _env = new();
    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The file name is fixed, so a second call within one test replaces the first file.
    /// </summary>
    private string Write(string text)
    {
        var path = Path.Combine(_env.Data.Path, "buildsettings.json");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Packaged_file_is_read_and_overridden_from_the_command_line()
    {
        var packaged = Path.Combine(AppContext.BaseDirectory, "assets", "buildsettings.json");
        // The command line wins over the file: config_server is given here and must come back
        // unchanged, while PackageId is not given and is unaffected.
        var s = BuildSettings.Load(packaged, new Dictionary<string, string> { ["config_server"] = "http://127.0.0.1:5080" }, _env.Services.Log);
        Assert.Equal("com.tavirel.spindle", s.PackageId);
        Assert.Equal("http://127.0.0.1:5080", s.ConfigServer);
        Assert.NotEmpty(s.FeedbackAddress);
        // An unknown key or a bad value in the packaged file would add a log line, so this also
        // guards edits to that asset.
        Assert.Empty(_env.Log.Lines);
        s.ApplyToSdk();
        Assert.Equal("http://127.0.0.1:5080", Qorv.QORVUtil.ConfigServerAddress);
    }

    /// <summary>
    /// The second text stops in the middle of an object, so only the file name in front of the
    /// parser's message is compared. The third is well-formed JSON with a number where text is
    /// required.
    /// </summary>
    [Theory]
    [InlineData("[1]", "not a JSON object")]
    [InlineData("{\"app_version\":", "buildsettings.json: ")]
    [InlineData("{\"app_version\":2}", "\"app_version\" must be a string")]
    public void Bad_files_keep_the_defaults_with_one_error(string text, string error)
    {
        var s = BuildSettings.Load(Write(text), null, _env.Services.Log);
        Assert.Equal("1.0.0", s.AppVersion);
        Assert.Equal("", s.ConfigServer);
        Assert.Contains(error, Assert.Single(_env.Lines(LogSeverity.Error)));
    }

    /// <summary>
    /// A bad key or value costs only itself. In the first case the key holding a lone surrogate is
    /// reported and app_version is still read as 2.0; in the second app_version itself is bad and
    /// stays 1.0.0. An escaped NUL counts as valid text and loads without a log line.
    /// </summary>
    [Theory]
    [InlineData("{\"\\udfaa\":\"x\",\"app_version\":\"2.0\"}", "a key is not valid text", "2.0")]
    [InlineData("{\"app_version\":\"\\ud800\"}", "\"app_version\" not valid text", "1.0.0")]
    [InlineData("{\"app_version\":\"9\\u0000\"}", null, "9\u0000")]
    [InlineData("{\"feedback_address\":\"me@spindle example.com\"}", "\"spindle example.com\" after the \"@\" is not a domain name", "1.0.0")]
    public void Values_that_are_not_valid_text_keep_their_default_and_the_rest_is_read(string text, string? error, string version)
    {
        var s = BuildSettings.Load(Write(text), null, _env.Services.Log);
        Assert.Equal(version, s.AppVersion);
        if (error is null) Assert.Empty(_env.Log.Lines);
        else Assert.Contains(error, Assert.Single(_env.Lines(LogSeverity.Error)));
    }

    /// <summary>
    /// The comparison is case-sensitive, so Level_Rules is reported and falls back to direct, while
    /// a missing key means direct without any message.
    /// </summary>
    [Theory]
    [InlineData("{\"levelend_advert\":\"level_rules\"}", null, true)]
    [InlineData("{\"levelend_advert\":\"direct\"}", null, false)]
    [InlineData("{\"levelend_advert\":\"Level_Rules\"}", "\"levelend_advert\" must be \"direct\" or \"level_rules\", not \"Level_Rules\"; \"direct\" used", false)]
    [InlineData("{}", null, false)]
    public void The_level_end_advert_goes_through_the_level_rules_only_when_the_file_says_so(string text, string? error, bool rules)
    {
        var s = BuildSettings.Load(Write(text), null, _env.Services.Log);
        Assert.Equal(rules, s.LevelEndAdvertByRules);
        // LevelRulesIn works on the text instead of a path and must reach the same answer as Load,
        // also for a refused value.
        Assert.Equal(rules, BuildSettings.LevelRulesIn(text));
        if (error is null) Assert.Empty(_env.Log.Lines);
        else Assert.Contains(error, Assert.Single(_env.Lines(LogSeverity.Error)));
    }

    [Fact]
    public void Hostile_files_never_throw_and_leave_every_setting_a_text()
    {
        var path = Path.Combine(_env.Data.Path, "buildsettings.json");
        var packaged = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "buildsettings.json"));
        // The constant array is one byte over MaxFileBytes and so reaches the size limit. The
        // samples share one path, so threads must stay at 1.
        Gen.OneOf(HostileText.Bytes(packaged), Gen.Const(new byte[BuildSettings.MaxFileBytes + 1])).Sample(bytes =>
        {
            File.WriteAllBytes(path, bytes);
            var s = BuildSettings.Load(path, null, null);
            if (BuildSettings.Defaults.Keys.Any(k => s.Get(k) is null)) throw new Exception("a setting lost its value");
        }, iter: 200, threads: 1);
    }

    [Fact]
    public void Missing_file_and_unknown_keys_are_logged()
    {
        var s = BuildSettings.Load(Path.Combine(_env.Data.Path, "none.json"), new Dictionary<string, string> { ["colour"] = "red" }, _env.Services.Log);
        Assert.Equal("red", s.Get("colour"));
        // One warning is for the missing file and one for the unknown key colour, whose value is
        // kept all the same.
        Assert.Equal(2, _env.Lines(LogSeverity.Warning).Count());
    }
}
