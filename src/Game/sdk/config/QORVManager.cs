using System.Collections;
using Qorv.advertisement;

namespace Qorv;

/// <summary>SDK start-up, global configuration and advert operations. Class-wide only.</summary>
public static partial class QORVManager
{
    public const string TAG = "QORVManager adver";

    public static string? channel => throw new NotImplementedException();
    public static bool ifDebug => throw new NotImplementedException();
    public static bool init() => throw new NotImplementedException();
    public static IEnumerator updateRemoteConfig() => throw new NotImplementedException();
}
