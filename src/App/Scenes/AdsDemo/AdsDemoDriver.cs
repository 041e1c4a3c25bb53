/*
 * Runs a scripted tour of the advert positions and reports progress on the status text and in the
 * log. OnStart starts Walk, a coroutine that asks the advert manager for one position after
 * another and waits between them. Those waits depend on state changed outside Walk: onAdFinished
 * raises _finished, and OnFrame collects the networks seen in the sandbox. Done turns true at the
 * end of the tour, or at once when there is no manager.
 */
using System.Collections;
using Qorv;
using Qorv.advertisement;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Engine;
using Spindle.Platform.UI;

namespace Spindle.App.Scenes.AdsDemo;

/// <summary>Walks through the advert positions, one at a time, and writes what it does to the status text and the log.</summary>
public sealed class AdsDemoDriver : Behaviour, AdvertListener
{
    public const string TAG = "AdsDemo";
    private const float StepTimeout = 12f;

    public UIText? Status;
    /// <summary>
    /// Filled by OnFrame and read by Walk, whose level-end loop stops once three networks are in
    /// it.
    /// </summary>
    private readonly HashSet<string> _networksShown = new(StringComparer.Ordinal);
    private int _finished;

    public bool Done { get; private set; }
    public IReadOnlyCollection<string> NetworksShown => _networksShown;

    public override void OnStart()
    {
        QORVManager.init();
        StartRoutine(Walk());
    }

    public override void OnFrame()
    {
        // A full-screen show counts only while its stage is Open, so the stage is polled per
        // frame; a banner counts as soon as it is listed.
        foreach (var show in Sandbox.ActiveShows)
            if (show.Stage == AdShowStage.Open) _networksShown.Add(show.Network);
        foreach (var banner in Sandbox.Banners) _networksShown.Add(banner.Network);
    }

    /// <summary>The ad simulation the mediation drives.</summary>
    private static AdSandbox Sandbox => AdvertManager.Sandbox;

    private void Say(string text)
    {
        if (Status is not null) Status.Text = text;
        QORVUtil.QORVLog(QORVUtil.LOG_TYPE_INFO, TAG, text);
    }

    private IEnumerator Walk()
    {
        var manager = AdvertManager.Instance;
        if (manager is null)
        {
            Say("no advert manager");
            Done = true;
            yield break;
        }

        Say("splash_position");
        yield return Await(manager.LoadAndShowSplash(Object, this));
        Say("setupbanner_position");
        yield return Run(manager.LoadSetupBanner(Object, this));
        yield return new WaitSeconds(3f);
        manager.CloseSetupBanner();
        Say("setupinterstitial_position");
        yield return Await(manager.LoadSetupInterstitial(Object, this));
        Say("gethint_rv");
        yield return Await(Single(manager.getPlacement("gethint_rv")?.loadAndShow(Object, this)));

        Say("levelend_it");
        var levelEnd = manager.getPlacement("levelend_it");
        yield return Await(Single(levelEnd?.loadAndShow(Object, this)));
        // Repeats the interstitial to bring up more networks, at most six times. A refused show
        // uses up its round without the wait for closing.
        for (int round = 0; round < 6 && levelEnd is not null && _networksShown.Count < 3; round++)
        {
            yield return WaitFor(() => levelEnd.isLoaded, 5f);
            if (levelEnd.show(Object, this)) yield return WaitFor(() => !Sandbox.FullScreenUp && Sandbox.PendingEvents == 0, StepTimeout);
        }

        Say("done: ads from " + string.Join(", ", _networksShown.Order(StringComparer.Ordinal)) + "; " + _finished + " closed");
        Done = true;
    }

    private static IEnumerator Single(bool? value)
    {
        // A null value, as from a missing placement, yields nothing, so Await returns without
        // waiting.
        if (value is not null) yield return value.Value;
    }

    /// <summary>Run a start-up routine to its end.</summary>
    private static IEnumerator Run(IEnumerator routine)
    {
        while (routine.MoveNext()) yield return null;
    }

    /// <summary>Run a load-and-show routine, then wait until its ads have come and gone (or nothing is coming).</summary>
    private IEnumerator Await(IEnumerator routine)
    {
        // Steps through the routine without yielding in between, keeping only whether it yielded
        // true at some point.
        var accepted = false;
        while (routine.MoveNext()) accepted |= routine.Current is true;
        if (!accepted) yield break;
        // Read after the routine has run, so only a later close ends the wait. The timeout covers
        // an ad that never reports closing.
        var closedBefore = _finished;
        yield return WaitFor(() => _finished > closedBefore && !Sandbox.FullScreenUp, StepTimeout);
        yield return new WaitSeconds(0.5f);
    }

    private IEnumerator WaitFor(Func<bool> done, float seconds)
    {
        // An iterator body starts on its first step, so the limit counts from when the wait
        // begins.
        var until = Runtime.Time.TotalTime + seconds;
        while (!done() && Runtime.Time.TotalTime < until) yield return null;
    }

    public void onAdLoaded(int type, string position) => Say(position + " loaded");
    public void onAdShowed(int type, string position) => Say(position + " showing");
    public void onAdClicked(int type, string position) => Say(position + " clicked");
    public void onAdRewarded(int type, string position) => Say(position + " reward granted");
    public void onAdError(int type, string position, string error) => Say(position + " error " + error);

    public void onAdFinished(int type, string position)
    {
        _finished++;
        Say(position + " closed");
    }
}
