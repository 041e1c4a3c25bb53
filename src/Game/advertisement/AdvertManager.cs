using System.Collections;
using Spindle.Platform.Engine;

namespace Qorv.advertisement;

/// <summary>The mediation manager: placements built from the advert configuration. One per process.</summary>
public class AdvertManager
{
    public const string TAG = "AdvertManager";

    public static AdvertManager getInstance(string? appName, string? appDesc, bool ifDebug) => throw new NotImplementedException();
    public static AdvertManager? Instance => throw new NotImplementedException();
    public static string getAdTtypeString(int adtype) => throw new NotImplementedException();

    public virtual AdvertPlacement? getPlacement(string? position) => throw new NotImplementedException();
    public IEnumerator updateRemoteConfig(string? channel) => throw new NotImplementedException();
}
