/*
 * Runs a game level in process against simulated ad networks that share one fault per case, and
 * records the verdict as a row in the fault table. The settings are loaded and the level started,
 * then 90 simulated seconds are stepped frame by frame while ads are requested and the open ones
 * tracked. Exceptions from those steps and requests are gathered instead of thrown, so the run
 * goes on to its row.
 */
using Faults.Tests.Support;
using Qorv;
using Spindle.App.Cli;
using Spindle.Game;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Services;
using Xunit.Abstractions;

namespace Faults.Tests;

/// <summary>
/// The ad network stand-ins misbehaving under the real SDK and mediation while a level runs: every 5 simulated
/// seconds the game asks for the level-end interstitial or the rewarded video, as a level completion does.
/// </summary>
[Collection(FaultsCollection.Name)]
public sealed class AdSandboxFaults(FaultTable table, ITestOutputHelper output)
{
    private const double PlaySeconds = 90;
    /// <summary>
    /// Seconds an ad may stay up beyond the configured auto-close and video times.
    /// </summary>
    private const double CloseAllowance = 2;

    public static TheoryData<string, string> Cases => new()
    {
        { "no fill", """{"defaults":{"fillRate":0,"errorRate":0}}""" },
        { "errors only", """{"defaults":{"errorRate":1}}""" },
        { "slow fills (20-30 s)", """{"defaults":{"latency":[20,30],"errorRate":0,"fillRate":1}}""" },
        { "network never answers", """{"defaults":{"neverAnswers":true}}""" },
        { "every event sent twice", """{"defaults":{"duplicateEvents":true,"errorRate":0,"fillRate":1}}""" },
        { "every event twice, shows fail", """{"defaults":{"duplicateEvents":true,"errorRate":0,"fillRate":1,"showOutcome":"failed"}}""" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Level_keeps_running_with_a_misbehaving_network(string kind, string settings)
    {
        using var run = new InProcessRun(new AppOptions { Seed = 11 });
        Assert.True(run.Sandbox.LoadSettingsText(settings, kind));
        var errors = new List<string>();
        // Turns an exception into an entry in errors so that later frames still run; a single
        // entry fails the case.
        void Guard(Action a)
        {
            try { a(); }
            catch (Exception e) { errors.Add(e.GetType().Name + ": " + e.Message); }
        }

        Guard(() => { run.Runtime.LoadScene("Start"); run.Step(3); run.Runtime.LoadScene("1"); });
        // Maps each show to the sandbox time when it was first seen open, so its count is also the
        // number of ads that opened.
        var opened = new Dictionary<AdShowSession, double>();
        int maxOpen = 0, requests = 0, shownCalls = 0;
        double longestOpen = 0;
        int frames = (int)(PlaySeconds * 60);
        for (int f = 0; f < frames; f++)
        {
            // The first request falls on frame 150, the next ones 300 frames apart: 2.5 s in, then
            // every 5 s, which gives 18 chances in 5400 frames. One is passed over while there is
            // no AdManager.
            if (f % 300 == 150 && AdManager.instance is { } hook)
            {
                var placement = requests++ % 2 == 0 ? "levelend_it" : "gethint_rv";
                Guard(() => { if (QORVManager.showOrLoadAdvertment(placement, hook.Object)) shownCalls++; });
            }
            Guard(() => run.Step());
            var open = run.Sandbox.ActiveShows.Where(s => s.Stage == AdShowStage.Open).ToList();
            maxOpen = Math.Max(maxOpen, open.Count);
            foreach (var s in open)
            {
                if (!opened.ContainsKey(s)) opened[s] = run.Sandbox.Now;
                longestOpen = Math.Max(longestOpen, run.Sandbox.Now - opened[s]);
            }
        }
        // No requests are made in these ten seconds, so the last ad has time to close before input
        // is checked.
        run.Seconds(10);
        bool inputBack = !run.Sandbox.FullScreenUp && !run.Runtime.InputBlocked;
        bool neverAnswers = kind.Contains("never", StringComparison.Ordinal);
        double allowed = run.Sandbox.Settings.Defaults.AutoCloseSeconds + run.Sandbox.Settings.Defaults.VideoSeconds + CloseAllowance;
        // More ads opened than successful show calls would mean that a repeated event opened one
        // again. A network that gives no answer must open none.
        bool held = errors.Count == 0 && maxOpen <= 1 && opened.Count <= shownCalls && longestOpen <= allowed && inputBack && AdManager.instance is not null
                    && (!neverAnswers || opened.Count == 0) && run.Runtime.ActiveSceneName == "1";
        // The row is recorded before the assertion, so a failing case appears in the table too.
        var row = table.Record("ad sandbox", kind,
            "no exception escapes; one ad per show, never two up; every ad closes, input returns; level runs on",
            held, errors.Count > 0 ? errors[0]
                : $"{requests} requests, {shownCalls} shown, {opened.Count} opened, most at once {maxOpen}, longest up {longestOpen:0.0}s");
        output.WriteLine(FaultTable.Format([row]));
        Assert.True(held, row.Detail);
    }
}
