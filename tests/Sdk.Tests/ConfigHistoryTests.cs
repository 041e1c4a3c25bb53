/*
 * Checks the record of applied configurations that QORVConfigHistory keeps in the data folder.
 * Packaged files come from a fake StreamingAssets and server answers from a queue in
 * FakeWebRequests; QORVManager.init applies the first and updateRemoteConfig the second, and the
 * tests then read the history back from disk. Flatten and Compare, which turn two configurations
 * into a list of changes, are also tested directly. Answers must be queued before an update runs,
 * the global one ahead of the advert one.
 */
using Qorv;
using Sdk.Tests.Support;
using Spindle.Platform.Services;

namespace Sdk.Tests;

/// <summary>The configurations applied, kept in the data folder with what changed.</summary>
[Collection(SdkCollection.Name)]
public sealed class ConfigHistoryTests : IDisposable
{
    private const string Global = """{"appname":"Spindle","channel":"desktop","debug":false}""";
    /// <summary>
    /// One place with a single Admob unit. The tests build their variants by replacing exact pieces
    /// of this text, so a change in spacing or order here makes Replace find nothing and leaves the
    /// configuration as it was.
    /// </summary>
    private const string Advert = """
        {"vendorList":[{"name":"Admob","appid":"app"},{"name":"TopOn","appid":"a5f1c0e7d3b2a1|9c4e7a1f03b5d8e26a7c4f1e0b9d3a58"}],
         "placeList":[{"name":"levelend_it","type":"Interstitial","playModel":"Rotate","launchTime":0,"show":true,
           "adList":[{"source":"Admob","adid":"unit-1","loadSecond":0,"showTimes":0}]}]}
        """;

    private readonly FakeWebRequests _web = new();
    private readonly SdkEnv _env;

    public ConfigHistoryTests()
    {
        // Mediation is not stubbed here, unlike in the other test classes that build an SdkEnv
        // with these fake requests.
        _env = new SdkEnv(_web, stubMediation: false);
        _env.Files.StreamingAssets["gbcfg.json"] = Global;
        _env.Files.StreamingAssets["adcfg.json"] = Advert;
        QORVUtil.ConfigServerAddress = "http://127.0.0.1:5080";
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Reads the file anew at each use, so the assertions see what was stored and not a copy held
    /// in memory.
    /// </summary>
    private IReadOnlyList<ConfigHistoryEntry> History => QORVConfigHistory.read(_env.Data);

    /// <summary>
    /// Data written before the call stays in place, which lets a test apply the same packaged files
    /// a second time. The server address is set again before init so that both starts run with the
    /// same one.
    /// </summary>
    private void NewProcessInit()
    {
        _env.Restart();
        QORVUtil.ConfigServerAddress = "http://127.0.0.1:5080";
        QORVManager.init();
    }

    [Fact]
    public void Each_configuration_applied_is_kept_with_its_changes_and_an_equal_one_adds_nothing()
    {
        QORVManager.init();
        // The second start applies the same two packaged files, so it must add no entry. That is
        // why the list below holds four entries and not six.
        NewProcessInit();
        // Three edits in one answer: another play model, another app key, and a second unit placed
        // after the existing one.
        var served = Advert.Replace("\"Rotate\"", "\"Priority\"").Replace("9c4e7a1f03b5d8e26a7c4f1e0b9d3a58", "00000000000000000000000000005a58")
            .Replace("""{"source":"Admob","adid":"unit-1","loadSecond":0,"showTimes":0}""",
                """{"source":"Admob","adid":"unit-1","loadSecond":0,"showTimes":0},{"source":"TopOn","adid":"t-1","loadSecond":0,"showTimes":1}""");
        _web.EnqueueText(Global.Replace("false", "true"));
        _web.EnqueueText(served);
        RoutinePump.Run(QORVManager.updateRemoteConfig());

        Assert.Equal(["global packaged", "advert packaged", "global server", "advert server"], History.Select(e => e.Kind + " " + e.Source));
        // The first entry has nothing before it, so its values count as added, with null as the
        // old value. Values are kept as JSON text, hence the quotes inside the string.
        Assert.Contains(new ConfigChange("appname", "added", null, "\"Spindle\""), History[0].Changes);
        Assert.Equal([new ConfigChange("debug", "changed", "false", "true")], History[2].Changes);
        var advert = History[3].Changes;
        Assert.Contains(new ConfigChange("placeList[levelend_it].playModel", "changed", "\"Rotate\"", "\"Priority\""), advert);
        Assert.Contains(new ConfigChange("placeList[levelend_it].adList[TopOn t-1].showTimes", "added", null, "1"), advert);
        // Positions count from 0: the new unit stands second, so its position is 1. The Admob unit
        // keeps position 0 and its values, and therefore must not appear at all.
        Assert.Contains(new ConfigChange("placeList[levelend_it].adList[TopOn t-1] (position)", "added", null, "1"), advert);
        Assert.DoesNotContain(advert, c => c.Key.StartsWith("placeList[levelend_it].adList[Admob unit-1]", StringComparison.Ordinal));
        // the app key stays masked, and a new key with the same last four characters still shows as a change
        var key = Assert.Single(advert, c => c.Key == "vendorList[TopOn].appid");
        // The recorded key shows its first part, the last four characters of the second part, and
        // a tag of eight hex digits.
        Assert.Matches("""^"a5f1c0e7d3b2a1\|\*\*\*\*5a58" #[0-9a-f]{8}$""", key.After);
        Assert.NotEqual(key.Before, key.After);
        // The raw file is searched for both keys, since a masked value in one field would not
        // prove that the full key is absent elsewhere.
        var file = File.ReadAllText(Path.Combine(_env.Data.Path, QORVConfigHistory.FILE_NAME));
        Assert.DoesNotContain("9c4e7a1f03b5d8e26a7c4f1e0b9d3a58", file);
        Assert.DoesNotContain("00000000000000000000000000005a58", file);
    }

    [Fact]
    public void A_reordered_waterfall_shows_as_the_units_positions_only()
    {
        // List items are named by source and ad id instead of by index. Swapping two units
        // therefore changes two positions, 0 to 1 and 1 to 0, and no other value.
        var before = QORVConfigHistory.Flatten(Qorv.advertisement.AdvertConfigKind.Advert, Advert.Replace(
            """{"source":"Admob","adid":"unit-1","loadSecond":0,"showTimes":0}""",
            """{"source":"Admob","adid":"unit-1","loadSecond":0,"showTimes":0},{"source":"TopOn","adid":"t-1","loadSecond":0,"showTimes":1}"""))!;
        var after = QORVConfigHistory.Flatten(Qorv.advertisement.AdvertConfigKind.Advert, Advert.Replace(
            """{"source":"Admob","adid":"unit-1","loadSecond":0,"showTimes":0}""",
            """{"source":"TopOn","adid":"t-1","loadSecond":0,"showTimes":1},{"source":"Admob","adid":"unit-1","loadSecond":0,"showTimes":0}"""))!;
        Assert.Equal(
            [
                new ConfigChange("placeList[levelend_it].adList[Admob unit-1] (position)", "changed", "0", "1"),
                new ConfigChange("placeList[levelend_it].adList[TopOn t-1] (position)", "changed", "1", "0"),
            ],
            QORVConfigHistory.Compare(before, after));
    }

    [Fact]
    public void The_history_keeps_the_last_twenty_and_bounds_the_changes_of_one()
    {
        QORVManager.init();
        // MAX_CHANGES + 30 new keys, none of them appname, so replacing the configuration before
        // it also removes appname: MAX_CHANGES + 31 changes in all.
        var wide = "{" + string.Join(",", Enumerable.Range(0, QORVConfigHistory.MAX_CHANGES + 30).Select(i => $"\"k{i}\":{i}")) + "}";
        for (int i = 0; i < 25; i++)
        {
            _web.EnqueueText(i == 24 ? wide : "{\"appname\":\"v" + i + "\"}");
            // The advert request fails, so each round can add only a global entry. With the two
            // from init that makes 27, more than the history holds.
            _web.EnqueueHttpError(404);
            RoutinePump.Run(QORVManager.updateRemoteConfig());
        }
        Assert.Equal(QORVConfigHistory.MAX_ENTRIES, History.Count);
        // Counting back from the end: the wide one, v23, v22, v21. The fourth from last thus
        // records v20 to v21.
        Assert.Equal(new ConfigChange("appname", "changed", "\"v20\"", "\"v21\""), History[^4].Changes.Single());
        Assert.Equal(QORVConfigHistory.MAX_CHANGES, History[^1].Changes.Count);
        // The changes beyond the limit are counted, not listed: MAX_CHANGES + 31 less the
        // MAX_CHANGES kept.
        Assert.Equal(31, History[^1].More);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\u0001\u00ff")]
    public void A_damaged_history_is_named_and_started_again(string damaged)
    {
        Directory.CreateDirectory(_env.Data.Path);
        File.WriteAllText(Path.Combine(_env.Data.Path, QORVConfigHistory.FILE_NAME), damaged);
        QORVManager.init();
        // Exactly one error is allowed although init records two configurations: the first write
        // has already replaced the damaged file with a readable one.
        Assert.Single(_env.Lines(LogSeverity.Error), l => l.StartsWith("QORVMSG QORVConfigHistory config_history.json unreadable", StringComparison.Ordinal));
        Assert.Equal(["global", "advert"], History.Select(e => e.Kind));
    }
}
