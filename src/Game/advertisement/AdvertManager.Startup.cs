/*
 * Shows and closes the placements that have fixed names. The load methods share
 * LoadAndShowPosition, which looks the placement up in the current manager and yields its
 * loadAndShow; the close methods look it up the same way and pass on what its close returns. The
 * manager must exist and its configuration must name the placement, otherwise the call only logs
 * an error.
 */
using System.Collections;
using Spindle.Platform.Engine;

namespace Qorv.advertisement;

public partial class AdvertManager
{
    public const string ADPOSITION_DEFSPLASH = "splash_position";
    public const string ADPOSITION_DEFSETUPBANNER = "setupbanner_position";
    public const string ADPOSITION_DEFSETUPRETINTERSTITIAL = "setupinterstitial_position";

    /// <summary>Load-and-shows "splash_position"; produces the placement's answer once, or nothing when it is missing.</summary>
    public IEnumerator LoadAndShowSplash(SceneObject? host, AdvertListener? listener) =>
        LoadAndShowPosition(host, listener, ADPOSITION_DEFSPLASH, "LoadAndShowSplash can not find placement");

    public IEnumerator LoadSetupBanner(SceneObject? host, AdvertListener? listener) =>
        LoadAndShowPosition(host, listener, ADPOSITION_DEFSETUPBANNER, "LoadBanner can not find placement");

    public IEnumerator LoadSetupInterstitial(SceneObject? host, AdvertListener? listener) =>
        LoadAndShowPosition(host, listener, ADPOSITION_DEFSETUPRETINTERSTITIAL, "LoadSetupInterstitial can not find placement");

    private static IEnumerator LoadAndShowPosition(SceneObject? host, AdvertListener? listener, string position, string missing)
    {
        // In an iterator this runs at the first MoveNext and not at the call, so the lookup uses
        // the placements in force then. Without a manager, Instance logs its own error before the
        // one below.
        var placement = Instance?.getPlacement(position);
        if (placement is null)
        {
            Log(QORVUtil.LOG_TYPE_ERROR, missing);
            yield break;
        }
        yield return placement.loadAndShow(host, listener);
    }

    /// <summary>
    /// False comes either from the placement's own close or, with an error logged, from a missing
    /// placement.
    /// </summary>
    public virtual bool closeSplash()
    {
        var placement = Instance?.getPlacement(ADPOSITION_DEFSPLASH);
        if (placement is not null) return placement.close();
        Log(QORVUtil.LOG_TYPE_ERROR, "closesplash can not find placement");
        return false;
    }

    public virtual bool CloseSetupBanner()
    {
        var placement = Instance?.getPlacement(ADPOSITION_DEFSETUPBANNER);
        if (placement is not null) return placement.close();
        Log(QORVUtil.LOG_TYPE_ERROR, "LoadBanner can not find placement");
        return false;
    }
}
