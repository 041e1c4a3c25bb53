using Sdk.Tests.Support;
using Spindle.App;
using Spindle.Platform.Services;

namespace Sdk.Tests;

[Collection(SdkCollection.Name)]
public sealed class BuildSettingsTests : IDisposable
{
    private readonly SdkEnv _env = new();
    public void Dispose() => _env.Dispose();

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
        var s = BuildSettings.Load(packaged, new Dictionary<string, string> { ["config_server"] = "http://127.0.0.1:5080" }, _env.Services.Log);
        Assert.Equal("com.tavirel.spindle", s.PackageId);
        Assert.Equal("http://127.0.0.1:5080", s.ConfigServer);
        Assert.NotEmpty(s.FeedbackAddress);
        Assert.Empty(_env.Log.Lines);
        s.ApplyToSdk();
        Assert.Equal("http://127.0.0.1:5080", Qorv.QORVUtil.ConfigServerAddress);
    }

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

    [Fact]
    public void Missing_file_and_unknown_keys_are_logged()
    {
        var s = BuildSettings.Load(Path.Combine(_env.Data.Path, "none.json"), new Dictionary<string, string> { ["colour"] = "red" }, _env.Services.Log);
        Assert.Equal("red", s.Get("colour"));
        Assert.Equal(2, _env.Lines(LogSeverity.Warning).Count());
    }
}
