using Qorv;
using Qorv.advertisement;

namespace Faults.Tests.Support;

/// <summary>Class-wide state of the SDK, the mediation and the ad stand-ins, reset between cases.</summary>
public static class Statics
{
    public static void Reset()
    {
        QORVManager.ResetForTests();
        QORVReport.ResetForTests();
        QORVLocalization.ResetForTests();
        QORVUtil.ResetForTests();
        RemoteConfigStarter.ResetForTests();
        AdvertManager.ResetForTests();
    }
}
