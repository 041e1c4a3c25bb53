/*
 * Pins down how a configuration text changes the static state of QORVManager. Texts and flags
 * follow different rules: a text missing from the new configuration becomes null, while a flag
 * keeps its last value until a valid one replaces it. A text that cannot be read as a whole
 * changes nothing and logs one error. A single value of the wrong kind costs only that value.
 */
using Qorv;
using Sdk.Tests.Support;
using Spindle.Platform.Services;

namespace Sdk.Tests;

[Collection(SdkCollection.Name)]
public sealed class GlobalConfigTests : IDisposable
{
    private readonly SdkEnv _env = new();
    public void Dispose() => _env.Dispose();

    [Fact]
    public void Texts_start_empty_and_become_absent_when_missing()
    {
        // Before any configuration is applied the fields are empty strings, yet a lookup by key
        // already gives null.
        Assert.Equal("", QORVManager.channel);
        Assert.Equal("", QORVManager.appname);
        Assert.Null(QORVManager.getGBConfigString("base_application_id"));
        Assert.True(QORVManager.applyConfigForTests("""{"appname":"Spindle","appdesc":7,"debug":true}"""));
        Assert.Equal("Spindle", QORVManager.appname);
        // The number 7 is accepted for a text field and read as "7".
        Assert.Equal("7", QORVManager.appdesc);
        Assert.Null(QORVManager.channel);
        Assert.True(QORVManager.ifDebug);
    }

    [Fact]
    public void Flags_keep_their_value_when_a_later_configuration_lacks_them()
    {
        QORVManager.applyConfigForTests("""{"debug":true,"uselocal":true}""");
        // This text names neither flag, so both must stay true; only the explicit false further
        // down clears one.
        QORVManager.applyConfigForTests("""{"channel":"c"}""");
        Assert.True(QORVManager.ifDebug);
        Assert.True(QORVManager.ifLocal);
        QORVManager.applyConfigForTests("""{"debug":false}""");
        Assert.False(QORVManager.ifDebug);
    }

    [Fact]
    public void Values_are_served_as_text()
    {
        QORVManager.applyConfigForTests("""{"n":12,"b":true,"s":"x","o":{"a":1},"z":null}""");
        Assert.Equal("12", QORVManager.getGBConfigString("n"));
        Assert.Equal("true", QORVManager.getGBConfigString("b"));
        Assert.Equal("x", QORVManager.getGBConfigString("s"));
        // A nested object comes back as its JSON text. A JSON null and a missing key both give
        // null, so a caller cannot tell them apart.
        Assert.Equal("""{"a":1}""", QORVManager.getGBConfigString("o"));
        Assert.Null(QORVManager.getGBConfigString("z"));
        Assert.Null(QORVManager.getGBConfigString("missing"));
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"channel\":")]
    [InlineData("{\"channel\":\"a\",\"channel\":\"b\"}")]
    [InlineData("not json")]
    public void Bad_texts_leave_the_configuration_in_force_with_one_error(string bad)
    {
        QORVManager.applyConfigForTests("""{"channel":"good","debug":true}""");
        // Cleared so that the count below covers only the bad text.
        _env.Log.Clear();
        // A duplicate key rejects the whole text: with "a" and "b" both given for channel, neither
        // is taken and "good" stays.
        Assert.False(QORVManager.applyConfigForTests(bad));
        Assert.Equal("good", QORVManager.channel);
        Assert.True(QORVManager.ifDebug);
        Assert.Single(_env.Lines(LogSeverity.Error));
    }

    [Fact]
    public void Wrong_value_kinds_are_logged_and_flags_kept()
    {
        QORVManager.applyConfigForTests("""{"debug":true}""");
        // Each wrong kind logs one error. The text "yes" leaves the flag true, while the array
        // turns channel into null.
        QORVManager.applyConfigForTests("""{"debug":"yes","channel":[1]}""");
        Assert.True(QORVManager.ifDebug);
        Assert.Null(QORVManager.channel);
        Assert.Equal(2, _env.Lines(LogSeverity.Error).Count());
    }
}
