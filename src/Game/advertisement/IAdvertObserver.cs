using Spindle.Platform.Services;

namespace Qorv.advertisement;

/// <summary>
/// Hears what the mediation and the SDK's configuration do, for tools that only watch (the debugger). Every call comes
/// after the log line of the step it reports, and an observer may not call back into the mediation.
/// </summary>
public interface IAdvertObserver
{
    /// <summary>A unit's handler ran: a request went out, the ad became ready, failed, showed, was clicked, rewarded or closed.</summary>
    void UnitEvent(AdvertBaseController unit, AdvertUnitEvent what, string? detail) { }

    /// <summary>A placement's show ended: refused, or the unit it chose and the ones it passed over.</summary>
    void ShowDecided(AdvertPlacement placement, AdvertShowDecision decision) { }

    /// <summary>A global or advert configuration text was applied (or failed to apply) from where it came.</summary>
    void ConfigApplied(AdvertConfigKind kind, AdvertConfigOrigin origin, bool applied) { }

    /// <summary>A configuration request was sent to the server (path "/appserver/index.php/GetGBConfig" or "…/GetADConfig").</summary>
    void FetchStarted(string path, string url) { }

    /// <summary>A configuration request ended (request null: none could be sent); outcome says what became of the answer.</summary>
    void FetchEnded(string path, WebRequest? request, string outcome) { }
}
