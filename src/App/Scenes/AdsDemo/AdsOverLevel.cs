/*
 * Loads a level, waits, then shows the level-end interstitial over it once loaded. The object must
 * be kept across scenes, because the routine goes on after LoadScene.
 */
using System.Collections;
using Qorv;
using Qorv.advertisement;
using Spindle.Platform.Engine;

namespace Spindle.App.Scenes.AdsDemo;

/// <summary>Opens a level, then load-and-shows "levelend_it" over it; survives the scene load it makes.</summary>
public sealed class AdsOverLevel : Behaviour
{
    public string LevelScene = "1";
    public float DelaySeconds = 1f;

    public override void OnStart()
    {
        QORVManager.init();
        StartRoutine(Show());
    }

    private IEnumerator Show()
    {
        Runtime.LoadScene(LevelScene);
        yield return new WaitSeconds(DelaySeconds);
        // A missing manager and a missing placement both give null and end the routine; otherwise
        // it polls for the load without a time limit.
        var placement = AdvertManager.Instance?.getPlacement("levelend_it");
        if (placement is null)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, AdsDemoDriver.TAG, "no levelend_it placement");
            yield break;
        }
        while (!placement.isLoaded) yield return new WaitSeconds(0.25f);
        placement.show(Object, null);
    }
}
