/*
 * Checks how QORVLocalization builds its string table from two text resources and serves texts
 * from it, and how QORVUtil logs and fills UI texts. Each test fills the fakes in SdkEnv, then
 * calls the static SDK methods and compares the returned text or the captured log lines. The SDK
 * state is class-wide, so SdkEnv resets it for each test, and resources and language must be set
 * before the first lookup.
 */
using Qorv;
using Sdk.Tests.Support;
using Spindle.Platform.Services;

namespace Sdk.Tests;

[Collection(SdkCollection.Name)]
public sealed class StringTableTests : IDisposable
{
    private readonly SdkEnv _env = new();
    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Resources and language are set before getString because the first lookup after a reset
    /// builds the table. A second call within one test would change the fakes but still be answered
    /// from the old table.
    /// </summary>
    private string Lookup(string sdk, string game, string language, string id)
    {
        _env.Files.Resources["localizations/qorvstring"] = sdk;
        _env.Files.Resources["localizations/string"] = game;
        _env.Device.SystemLanguage = language;
        return QORVLocalization.getString(id);
    }

    /// <summary>
    /// Columns are id, English, Chinese. Unknown languages such as "Klingon" use English, and an
    /// empty Chinese column falls back to English, then to the id. Leading spaces before # make the
    /// line a comment, while a leading tab does not: it is trimmed and "#best" becomes a usable id.
    /// The fallback text keeps its backslash-n unconverted. A repeated id replaces the whole
    /// earlier entry, so the Chinese lookup of "best|Only" gives "Only" and not 最佳.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // resource text, system language, id, expected text
        { "best|Best|最佳\n", "English", "best", "Best" },
        { "best|Best|最佳\n", "Chinese", "best", "最佳" },
        { "best|Best|最佳\n", "ChineseSimplified", "best", "最佳" },
        { "best|Best|最佳\n", "ChineseTraditional", "best", "最佳" },
        { "best|Best|最佳\n", "Klingon", "best", "Best" },
        { "best|Best|最佳\r\nlevel|Level|关卡\r\n", "Chinese", "level", "关卡" },
        { "  best | Best  |  最佳 \n", "Chinese", "best", "最佳" },
        { "   #best|Best|最佳\n", "English", "#best", "#best" },
        { "\t#best|Best|最佳\n", "English", "#best", "Best" },
        { "best|Best||extra\n", "Chinese", "best", "Best" },
        { "best|Best\n", "Chinese", "best", "Best" },
        { "best|  |  \n", "Chinese", "best", "best" },
        { "best|  |  \n", "English", "best", "best" },
        { "best\n", "English", "best", "best" },
        { "tap|Tap\\nto start|点击\\n开始\n", "English", "tap", "Tap\nto start" },
        { "tap|Tap\\nto start|点击\\n开始\n", "Chinese", "tap", "点击\n开始" },
        { "tap|Tap\\nto start|\n", "Chinese", "tap", "Tap\\nto start" },
        { "best|First|一\nbest|Second|二\n", "English", "best", "Second" },
        { "best|Best|最佳|x\nbest|Only\n", "Chinese", "best", "Only" },
        { "", "English", "best", "best" },
        { "Best|Best|最佳\n", "English", "best", "best" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resource_lines_give_the_served_text(string game, string language, string id, string expected) =>
        Assert.Equal(expected, Lookup("", game, language, id));

    /// <summary>
    /// "appname" stands in both resources and the game's text wins; "Privacy" stands only in the
    /// SDK resource, so finding it shows that the tables are merged.
    /// </summary>
    [Fact]
    public void Game_resource_overrides_sdk_resource_and_both_are_read()
    {
        Assert.Equal("Game", Lookup("appname|Sdk|S\nPrivacy|Privacy|隐私\n", "appname|Game|G\n", "English", "appname"));
        Assert.Equal("Privacy", QORVLocalization.getString("Privacy"));
    }

    /// <summary>
    /// Line a has an empty third column and line b has none, which gives two different info
    /// messages; an unknown id is logged as an error and returned unchanged.
    /// </summary>
    [Fact]
    public void Fallback_and_missing_ids_write_the_expected_lines()
    {
        Lookup("", "a|A|\nb|B\n", "Chinese", "a");
        Assert.True(_env.Logged(LogSeverity.Info, "QORVMSG QORVLocalization adver this language is empty a"));
        QORVLocalization.getString("b");
        Assert.True(_env.Logged(LogSeverity.Info, "QORVMSG QORVLocalization adver can not find this language b"));
        Assert.Equal("zzz", QORVLocalization.getString("zzz"));
        Assert.True(_env.Logged(LogSeverity.Error, "QORVMSG QORVLocalization adver can not find this id zzz"));
    }

    [Fact]
    public void Missing_resources_log_each_and_lookups_return_the_id()
    {
        Assert.Equal("best", QORVLocalization.getString("best"));
        Assert.True(_env.Logged(LogSeverity.Error, "QORVMSG QORVUtil Read Local Config file failed, confirm Resources/localizations/qorvstring.* is exist."));
        Assert.True(_env.Logged(LogSeverity.Error, "QORVMSG QORVUtil Read Local Config file failed, confirm Resources/localizations/string.* is exist."));
    }

    [Fact]
    public void Table_is_built_once_and_language_fixed()
    {
        Assert.Equal("Best", Lookup("", "best|Best|最佳\n", "English", "best"));
        // Changed after the first lookup on purpose: the answer must stay "Best", with neither the
        // new text nor the new language taking effect.
        _env.Files.Resources["localizations/string"] = "best|Other|别的\n";
        _env.Device.SystemLanguage = "Chinese";
        Assert.Equal("Best", QORVLocalization.getString("best"));
    }

    [Fact]
    public void Odd_lines_are_logged_once_each()
    {
        // "lonely" has no separator and the second line has no id, so they give warnings 1 and 2,
        // counted from 1; the valid third line adds none.
        Lookup("", "lonely\n|no id|无\nok|OK|好\n", "English", "ok");
        var warnings = _env.Lines(LogSeverity.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("localizations/string line 1", warnings[0]);
        Assert.Contains("localizations/string line 2: empty id", warnings[1]);
    }

    [Fact]
    public void SetString_fills_each_element_in_order()
    {
        _env.Files.Resources["localizations/string"] = "best|Best|最佳\nlevel|Level|关卡\n";
        var best = new Spindle.Platform.UI.UIText();
        var level = new Spindle.Platform.UI.UIText();
        QORVUtil.setString(new Dictionary<Spindle.Platform.UI.UIText, string> { [best] = "best", [level] = "nope" });
        // A null dictionary must be accepted without an exception.
        QORVUtil.setString(null);
        Assert.Equal(("Best", "nope"), (best.Text, level.Text));
    }

    [Fact]
    public void Log_levels_map_to_severities_and_nothing_is_filtered()
    {
        QORVUtil.QORVLog(1, "T", "debug");
        QORVUtil.QORVLog(2, "T", "warn");
        QORVUtil.QORVLog(3, "T", "err");
        QORVUtil.QORVLog(4, "T", "four");
        // Null tag and message are written as empty texts, leaving the prefix and two spaces.
        // Comparing the whole list also requires that setting up SdkEnv logs nothing.
        QORVUtil.QORVLog(5, null, null);
        Assert.Equal(
            [(LogSeverity.Info, "QORVMSG T debug"), (LogSeverity.Warning, "QORVMSG T warn"), (LogSeverity.Error, "QORVMSG T err"),
             (LogSeverity.Info, "QORVMSG T four"), (LogSeverity.Info, "QORVMSG  ")],
            _env.Log.Lines);
    }
}
