/*
 * The advert rules of QORVManager are checked against a fake placement, a controllable clock and a
 * host that records events. A level-end advert depends on a lowest level, a countdown kept in
 * preferences and a cooling time, all set through Configure before the first request. Other tests
 * cover the loading calls, level start and end reports, unknown placements and callback
 * parameters. The manager is used through static calls, so the class shares a collection with the
 * other SDK tests, and each test gets its own SdkEnv, disposed afterwards.
 */
using Qorv;
using Sdk.Tests.Support;
using Spindle.Platform.Services;

namespace Sdk.Tests;

[Collection(SdkCollection.Name)]
public sealed class AdvertRuleTests : IDisposable
{
    /// <summary>
    /// The same name serves as the configured interval and as the preference that stores the
    /// running countdown.
    /// </summary>
    private const string Key = "advertparam_levelend_it_levelinterval";
    private readonly SdkEnv _env = new();
    private readonly FakePlacement _placement = new() { Loaded = true };

    public AdvertRuleTests() => _env.Placements["levelend_it"] = _placement;
    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Values are pasted into the JSON as they stand, so a caller can pass 2 as a number or "\"2\""
    /// as a string. Cooling is in seconds.
    /// </summary>
    private void Configure(string lowest, string interval, string cooling = "0") =>
        QORVManager.applyConfigForTests(
            "{\"advertparam_levelend_it_lowerlevel\":" + lowest + ",\"advertparam_levelend_it_levelinterval\":" + interval +
            ",\"advertparam_levelend_it_levelcoolingtime\":" + cooling + "}");

    /// <summary>
    /// From the lowest level on, each request lowers the countdown by one; at zero or below the
    /// advert is tried, and a show resets it to the interval. With lowest 2 and interval 3, level 1
    /// leaves -1, level 2 shows and stores 3, levels 3 and 4 store 2 and 1, and level 5 reaches 0
    /// and shows again. If the advert is not loaded there is no reset, so the value keeps falling
    /// from -2.
    /// </summary>
    public static TheoryData<string, string, bool, int[], int[]> Rules => new()
    {
        // lowest, interval, ad loaded, levels (1..8) that show, countdown stored after each level
        { "2", "3", true, [2, 5, 8], [-1, 3, 2, 1, 3, 2, 1, 3] },
        { "\"2\"", "\"3\"", true, [2, 5, 8], [-1, 3, 2, 1, 3, 2, 1, 3] },
        { "0", "1", true, [1, 2, 3, 4, 5, 6, 7, 8], [1, 1, 1, 1, 1, 1, 1, 1] },
        { "0", "0", true, [1, 2, 3, 4, 5, 6, 7, 8], [0, 0, 0, 0, 0, 0, 0, 0] },
        { "1", "2", true, [1, 3, 5, 7], [2, 1, 2, 1, 2, 1, 2, 1] },
        { "3", "2", false, [], [-1, -1, -2, -3, -4, -5, -6, -7] },
        { "9", "1", true, [], [-1, -1, -1, -1, -1, -1, -1, -1] },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Level_rule_over_levels_one_to_eight(string lowest, string interval, bool loaded, int[] shown, int[] countdowns)
    {
        Configure(lowest, interval);
        _placement.Loaded = loaded;
        var shownAt = new List<int>();
        var stored = new List<int>();
        for (var level = 1; level <= 8; level++)
        {
            if (QORVManager.showOrLoadAdvertmentByParam("levelend_it", null, level)) shownAt.Add(level);
            stored.Add(QORVUtil.getPreferenceInt(Key));
        }
        Assert.Equal(shown, shownAt);
        Assert.Equal(countdowns, stored);
        Assert.Equal(shown.Length, _placement.Shows);
    }

    [Fact]
    public void Unloaded_ad_starts_a_load_and_the_next_level_tries_again()
    {
        Configure("2", "3");
        _placement.Loaded = false;
        Assert.False(QORVManager.showOrLoadAdvertmentByParam("levelend_it", null, 2));
        // The failed attempt still counts down from -1 to -2. Being below zero, it makes the next
        // level try again at once instead of waiting out an interval.
        Assert.Equal(-2, QORVUtil.getPreferenceInt(Key));
        Assert.Equal(["ADSHOW_levelend_it_load"], _env.Host.Events);
        Assert.Equal(1, _placement.Loads);
        _placement.Loaded = true;
        Assert.True(QORVManager.showOrLoadAdvertmentByParam("levelend_it", null, 3));
        Assert.Equal("ADSHOW_levelend_it_show", _env.Host.Events.Last());
        Assert.Equal(3, QORVUtil.getPreferenceInt(Key));
    }

    [Fact]
    public void Cooling_time_blocks_until_strictly_more_seconds_have_passed()
    {
        Configure("0", "1", "60");
        Assert.True(QORVManager.showOrLoadAdvertmentByParam("levelend_it", null, 1));
        Assert.True(_env.Logged("QORVMSG QORVManager adver ifAdvertShowCooled first check return true levelend_it"));
        _env.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.False(QORVManager.showOrLoadAdvertmentByParam("levelend_it", null, 2));
        // A request blocked by cooling leaves the stored countdown at 1, so the next level is due
        // again.
        Assert.Equal(1, QORVUtil.getPreferenceInt(Key));
        _env.Clock.Advance(TimeSpan.FromSeconds(30));
        // Exactly 60 seconds have passed, which is not enough; one more second lets the advert
        // through.
        Assert.False(QORVManager.showOrLoadAdvertmentByParam("levelend_it", null, 3));
        Assert.True(_env.Logged("QORVMSG QORVManager adver ifAdvertShowCooled elapse 60 seconds coolingtime 60"));
        _env.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(QORVManager.showOrLoadAdvertmentByParam("levelend_it", null, 4));

        // the countdown survives a restart, the cooling table does not
        QORVUtil.setPreferenceInt(Key, 2);
        _env.Restart();
        Configure("0", "1", "60");
        Assert.False(QORVManager.showOrLoadAdvertmentByParam("levelend_it", null, 5));
        // Level 5 took the stored 2 down to 1 and level 6 makes it 0. The test has not moved the
        // clock since the last show, so a surviving cooling table would block this one.
        Assert.True(QORVManager.showOrLoadAdvertmentByParam("levelend_it", null, 6));
    }

    [Fact]
    public void Advert_parameters_are_read_once_from_the_configuration_then_in_force()
    {
        Configure("5", "1");
        Assert.False(QORVManager.showOrLoadAdvertmentByParam("levelend_it", null, 1));
        // Read again, a lowest level of 0 would let level 1 show; the refusal proves that the
        // earlier value of 5 still holds.
        Configure("0", "1");
        Assert.False(QORVManager.showOrLoadAdvertmentByParam("levelend_it", null, 1));
    }

    [Fact]
    public void Level_success_reports_progress_and_asks_for_the_advert()
    {
        Configure("0", "1");
        QORVManager.levelStart(null, "4", 4, "u");
        _env.Clock.Advance(TimeSpan.FromMilliseconds(1500.7));
        // The missing name, the level of -1 and the missing duration are filled in from the level
        // started before: level 4, and 1500.7 ms cut to 1500.
        QORVManager.levelSuccess(null, null, -1, null, "u", true);
        Assert.Equal(["um_plus_game_level", "level4_enter", "um_plus_game_level", "level4_success", "iner_arrive",
            "ADSHOW_levelend_it_show", "iner_trigger"], _env.Host.Events);
        // The third report is the success one, after the two sent by the level start.
        Assert.Equal("reporter,unity|game_level,4|game_status,1|game_duration,1500|game_user_level,u", _env.Host.Of("reportEvent").ElementAt(2)[3]);
        Assert.True(_env.Logged("QORVMSG QORVManager adver levelsuccess level 4 duration 1500 ifShowAd True"));
    }

    /// <summary>
    /// The result tells the calls apart: loadAdvertment is true when it starts a load,
    /// loadAdvertmentIfNot only when the advert was already loaded, and showOrLoadAdvertment only
    /// when it was shown. levelStart gives no result, so Start returns null for it, and the load
    /// count alone shows that it preloads.
    /// </summary>
    [Theory]
    [InlineData("loadAdvertment", false, 1, true)]
    [InlineData("loadAdvertmentIfNot", false, 1, false)]
    [InlineData("loadAdvertmentIfNot", true, 0, true)]
    [InlineData("showOrLoadAdvertment", false, 1, false)]
    [InlineData("showOrLoadAdvertment", true, 0, true)]
    [InlineData("levelStart", false, 1, null)]
    [InlineData("levelStart", true, 0, null)]
    public void An_advert_that_is_not_loaded_is_loaded(string call, bool loaded, int loads, bool? result)
    {
        _placement.Loaded = loaded;
        bool? returned = call switch
        {
            "loadAdvertment" => QORVManager.loadAdvertment("levelend_it", null),
            "loadAdvertmentIfNot" => QORVManager.loadAdvertmentIfNot("levelend_it", null),
            "showOrLoadAdvertment" => QORVManager.showOrLoadAdvertment("levelend_it", null),
            _ => Start(),
        };
        Assert.Equal(loads, _placement.Loads);
        Assert.Equal(result, returned);

        static bool? Start()
        {
            QORVManager.levelStart(null, "1", 1, "u");
            return null;
        }
    }

    /// <summary>
    /// The last column is the middle of the report: status 1 for success or -1 for failure, then
    /// the duration. The caller's 777 wins over the 1500 measured; with neither a duration nor a
    /// start, it is 0.
    /// </summary>
    [Theory]
    [InlineData("success", "777", true, "1|game_duration,777")]
    [InlineData("failure", "777", true, "-1|game_duration,777")]
    [InlineData("success", null, true, "1|game_duration,1500")]
    [InlineData("success", null, false, "1|game_duration,0")]
    public void A_level_end_reports_the_callers_duration_else_the_time_since_its_start(string end, string? duration, bool started, string reported)
    {
        if (started) QORVManager.levelStart(null, "4", 4, "u");
        _env.Clock.Advance(TimeSpan.FromMilliseconds(1500.7));
        // Drops the reports of the level start, so the first one left belongs to the level end.
        _env.Host.Calls.Clear();
        if (end == "success") QORVManager.levelSuccess(null, "4", 4, duration, "u", false);
        else QORVManager.levelFailure(null, "4", 4, duration, "u", false);
        Assert.Equal("reporter,unity|game_level,4|game_status," + reported + "|game_user_level,u", _env.Host.Of("reportEvent").First()[3]);
    }

    [Fact]
    public void Failure_of_a_level_never_started_has_duration_zero_and_no_advert_without_ifShowAd()
    {
        QORVManager.levelFailure(null, "9", 9, null, "", false);
        Assert.Equal(["um_plus_game_level", "level9_fail"], _env.Host.Events);
        Assert.Equal("reporter,unity|game_level,9|game_status,-1|game_duration,0|game_user_level,", _env.Host.Of("reportEvent").First()[3]);
    }

    [Fact]
    public void Unknown_placement_is_not_loaded_loadable_or_shown()
    {
        Assert.False(QORVManager.isLoadAdvertment("nope"));
        Assert.False(QORVManager.loadAdvertment("nope", null));
        Assert.False(QORVManager.showAdvertment("nope", null));
        Assert.False(QORVManager.showOrLoadAdvertment("nope", null));
        Assert.True(_env.Logged("QORVMSG QORVManager adver can not find placement name nope"));
        // A known, loaded placement as the counterpart, showing that the refusals above come from
        // the name.
        Assert.True(QORVManager.loadAdvertmentIfNot("levelend_it", null));
        Assert.True(_env.Logged("QORVMSG QORVManager adver isLoadAdvertment placement levelend_it return True"));
    }

    /// <summary>
    /// The placement is the text before the first bar, so a leading bar gives an empty name, and
    /// null stays null.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("levelend_it", "levelend_it")]
    [InlineData("levelend_it|3|x", "levelend_it")]
    [InlineData("|x", "")]
    public void Placement_from_callback_param(string? param, string? expected) =>
        Assert.Equal(expected, QORVManager.getPlacementByCallbackParam(param));
}
