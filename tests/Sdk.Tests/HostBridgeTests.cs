/*
 * Checks the calls that the SDK makes to its host class: method names, argument order and the
 * parameter strings of reported events. A recorder installed by the environment stands in for the
 * host and keeps each call's arguments for comparison. Parameter strings join "name,value" pairs
 * with "|" and start with "reporter,unity". One test uses an environment without the recorder to
 * show that host failures end up in the log and not at the caller.
 */
using Qorv;
using Sdk.Tests.Support;
using Spindle.Platform.Services;

namespace Sdk.Tests;

[Collection(SdkCollection.Name)]
public sealed class HostBridgeTests : IDisposable
{
    private readonly SdkEnv _env = new();
    public void Dispose() => _env.Dispose();

    [Fact]
    public void Host_methods_get_their_arguments_in_order()
    {
        QORVManager.CallQuit("Menu");
        QORVManager.setAppRunCount(7);
        QORVManager.shareString("subj", "body");
        QORVManager.mailString("a@b.c", "Feedback", null);
        QORVReport.reportEvent("ev", null);
        // Quit takes its argument alone, while the other methods have a null in first place that
        // shifts the rest by one. A changed order would break the host, which reads arguments by
        // position.
        Assert.Equal(
            ["Quit(Menu)", "setAppRunCount(<null>,7)", "shareString(<null>,subj,body)", "mailString(<null>,a@b.c,Feedback,<null>)",
             "reportEvent(<null>,umeng,ev,reporter,unity)"],
            _env.Host.Calls.Select(c => c.Method + "(" + string.Join(",", c.Args.Select(a => a?.ToString() ?? "<null>")) + ")"));
        // The comparison above turns arguments into text, where 7 and "7" look alike, so the type
        // is checked separately.
        Assert.IsType<int>(_env.Host.Calls[1].Args[1]);
        Assert.True(_env.Logged("QORVMSG QORVManager adver mailString subject Feedback body "));
        Assert.Same(QORVManager.GetAndroidJavaClass(), QORVManager.AJClass);
        Assert.Equal("com.tavirel.dunmar.TVLInterfManager", QORVReport.m_AJClass.ClassName);
    }

    [Fact]
    public void A_failing_or_missing_host_never_reaches_the_caller()
    {
        using var env = new SdkEnv(installHost: false);
        // Only reportEvent exists in this host, and it throws. That gives two kinds of failure: a
        // method that fails and, with shareString, one that is not there.
        env.Hosts.Install(HostRecorder.ClassName, "reportEvent", (Action<object?[]>)(_ => throw new InvalidOperationException("boom")));
        QORVReport.reportEvent("ev", null);
        QORVManager.shareString("s", "b");
        Assert.Contains(env.Lines(LogSeverity.Error), l => l.Contains("boom"));
        Assert.Contains(env.Lines(LogSeverity.Error), l => l.Contains("shareString"));
    }

    /// <summary>
    /// Each row holds a report call, the event name and the expected parameter string. A null value
    /// leaves its name with a bare comma, as in "game_user_level,". Separators inside names and
    /// values are passed through as they are: "a|b" with "c,d" gives "a|b,c,d".
    /// </summary>
    public static TheoryData<Action, string, string> Reports => new()
    {
        { () => QORVReport.reportLevel("3", "1", "5230", ""), "um_plus_game_level",
          "reporter,unity|game_level,3|game_status,1|game_duration,5230|game_user_level," },
        { () => QORVReport.reportPay(6, 2, 60, "gem", 1, "4", null), "um_plus_game_pay",
          "reporter,unity|game_cash,6|game_source,2|game_coin,60|game_item,gem|game_amount,1|game_level,4|game_user_level," },
        { () => QORVReport.reportBuy("ball", 2, "30", "5", "u"), "um_plus_game_buy",
          "reporter,unity|game_item,ball|game_amount,2|game_coin,30|game_level,5|game_user_level,u" },
        { () => QORVReport.reportUse("ball", 1, "0", "5", "u"), "um_plus_game_use",
          "reporter,unity|game_item,ball|game_amount,1|game_coin,0|game_level,5|game_user_level,u" },
        { () => QORVReport.reportBouns(2, 10, "1", "u"), "um_plus_game_bonus",
          "reporter,unity|game_bonus_source,2|game_coin,10|game_level,1|game_user_level,u" },
        { () => QORVReport.reportEvent("k", new() { ["a|b"] = "c,d", ["e"] = null }), "k", "reporter,unity|a|b,c,d|e," },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Ready_made_events_build_their_parameter_strings(Action report, string eventName, string param)
    {
        report();
        // Exactly one host call may result from each report.
        var args = Assert.Single(_env.Host.Of("reportEvent"));
        Assert.Equal(new object?[] { null, "umeng", eventName, param }, args);
        Assert.True(_env.Logged("QORVMSG QORVUnityReport reportEvent name " + eventName + " param " + param));
    }

    [Fact]
    public void Run_count_is_appended_after_the_callers_parameters()
    {
        // The count is read from this stored preference, not passed in by the caller.
        _env.Prefs.SetInt("appruncount", 5);
        var p = new OrderedDictionary<string, string?> { ["x"] = "1" };
        QORVReport.reportEventWithRunCount("ev", p);
        QORVReport.reportEventWithRunCount("ev2", null);
        Assert.Equal(["reporter,unity|x,1|RunCount,5", "reporter,unity|RunCount,5"], _env.Host.Of("reportEvent").Select(a => a[3]));
        // The count is added to the caller's own map, so the map has changed after the call.
        Assert.Equal("5", p["RunCount"]);
        // a map that already holds the key is updated rather than failing
        QORVReport.reportEventWithRunCount("ev3", p);
        Assert.Equal("reporter,unity|x,1|RunCount,5", _env.Host.Of("reportEvent").Last()[3]);
    }
}
