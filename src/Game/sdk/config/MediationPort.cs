using System.Collections;
using Qorv.advertisement;

namespace Qorv;

/// <summary>The SDK's calls into the real mediation; a test binds a stand-in through <c>QORVUtil.Bind</c>.</summary>
internal sealed class MediationPort : IMediationPort
{
    public static readonly MediationPort Default = new();

    public AdvertManager? Start(string? appName, string? appDesc, bool ifDebug) => AdvertManager.getInstance(appName, appDesc, ifDebug);

    public AdvertPlacement? Placement(AdvertManager? manager, string name) => manager?.getPlacement(name);

    public IEnumerator? Update(AdvertManager? manager, string? channel) => manager?.updateRemoteConfig(channel);
}
