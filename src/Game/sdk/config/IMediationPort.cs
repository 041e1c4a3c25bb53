using System.Collections;
using Qorv.advertisement;

namespace Qorv;

/// <summary>The SDK's calls into the mediation: start it, find a placement, update its configuration.</summary>
internal interface IMediationPort
{
    AdvertManager? Start(string? appName, string? appDesc, bool ifDebug);
    AdvertPlacement? Placement(AdvertManager? manager, string name);
    IEnumerator? Update(AdvertManager? manager, string? channel);
}
