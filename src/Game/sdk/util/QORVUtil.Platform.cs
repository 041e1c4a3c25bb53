using Spindle.Platform.Services;

namespace Qorv;

public static partial class QORVUtil
{
    private static PlatformServices? m_platform;
    private static IMediationPort m_mediation = MediationPort.Default;

    /// <summary>
    /// Binds the SDK's and the mediation's class-wide code to the platform services of the run that starts them.
    /// Until a run binds them, the log writes nothing and every platform call fails with an error line.
    /// </summary>
    public static void Bind(PlatformServices? platform) => Bind(platform, null);

    /// <summary>As <see cref="Bind(PlatformServices?)"/>, with a stand-in for the mediation the SDK starts and asks for placements.</summary>
    internal static void Bind(PlatformServices? platform, IMediationPort? mediation)
    {
        m_platform = platform;
        m_mediation = mediation ?? MediationPort.Default;
    }

    /// <summary>The bound run's platform services; throws when none is bound (every caller catches and logs it).</summary>
    internal static PlatformServices Platform =>
        m_platform ?? throw new InvalidOperationException("the SDK is not bound to a run's platform services");

    internal static bool IsBound => m_platform is not null;

    /// <summary>The mediation as the SDK calls it.</summary>
    internal static IMediationPort Mediation => m_mediation;

    internal static void ResetForTests()
    {
        ConfigServerAddress = "";
        Bind(null, null);
    }
}
