using Spindle.Platform.Services;

namespace Spindle.Platform.Testing;

/// <summary>Device and app facts a test sets; the defaults describe an English desktop.</summary>
public sealed class FixedDeviceInfo : IDeviceInfo
{
    public string SystemLanguage { get; set; } = "English";
    public string DeviceId { get; set; } = "test-device";
    public string AppVersion { get; set; } = "1.0";
    public string PackageId { get; set; } = "test.package";
    public PlatformKind Platform { get; set; } = PlatformKind.Desktop;
}
