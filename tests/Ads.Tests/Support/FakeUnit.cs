/*
 * Stands in for an ad unit controller whose readiness a test scripts. load and show go through
 * AdvertBaseController and are counted here, Loaded joins the base answer with the scripted one,
 * and the Fire methods expose the base handlers so that a test can raise network events itself.
 */
using Qorv.advertisement;
using Spindle.Platform.Engine;

namespace Ads.Tests.Support;

/// <summary>A unit whose readiness the test sets; counts loads and shows and can fire the base handlers.</summary>
public sealed class FakeUnit : AdvertBaseController
{
    public readonly Queue<bool> ReadyAnswers = new();
    public bool Ready;
    public int Loads;
    public int Shows;
    public int LoadedReads;

    public FakeUnit(string id, int type = AdvertManager.ADTYPE_INTERSTITIAL)
        : base(AdsEnv.Ad(id), "app", "desc", false)
    {
        m_type = type;
        m_source = "Admob";
        m_controllerName = "Fake";
    }

    public override bool load(SceneObject? host, AdvertControllerListener? listener)
    {
        // The base result is ignored: each call counts as a load and reports true.
        base.load(host, listener);
        Loads++;
        return true;
    }

    public override bool Loaded
    {
        get
        {
            LoadedReads++;
            var baseAnswer = base.Loaded;
            // When the base answers false, no queued answer is used up. With false and true queued
            // and Ready false, three reads that the base accepts give false, true, false.
            return baseAnswer && (ReadyAnswers.Count > 0 ? ReadyAnswers.Dequeue() : Ready);
        }
    }

    public override bool show(SceneObject? host, AdvertControllerListener? listener)
    {
        // A show that the base refuses is not counted.
        if (!base.show(host, listener)) return false;
        Shows++;
        return true;
    }

    public void FireLoaded() => baseOnLoaded();
    public void FireShowed() => baseOnShowed();
    public void FireClicked() => baseOnClicked();
    public void FireRewarded(string m) => baseOnRewarded(m);
    public void FireError(string e) => baseOnError(e);
    public void FireFinish(string i) => baseOnFinish(i);
}
