using Qorv.advertisement;

namespace Spindle.App.Debugger;

/// <summary>
/// What a unit's <c>Loaded</c> would answer, worked out from its fields without calling it: the real read writes log
/// lines and starts a reload when the cached ad has expired, which an inspector must not do.
/// </summary>
public static class UnitReadiness
{
    /// <summary>The base freshness test: banners and splash never expire, nor units without a lifetime.</summary>
    public static bool Fresh(AdvertBaseController c, long nowTicks) => c.PeekFresh(nowTicks);

    /// <summary>The network's own readiness rule of the unit's controller family, as its network registers it.</summary>
    public static bool NetworkReady(AdvertBaseController c) =>
        AdvertNetworkList.Find(c.m_source)?.PeekReady(c) ?? c.m_state == AdvertBaseController.STATE_LOADED;

    public static bool ReadsLoaded(AdvertBaseController c, long nowTicks) => Fresh(c, nowTicks) && NetworkReady(c);
}
