/*
 * Holds device facts that tests can set, and an app control that only records links and quit
 * requests, so nothing is really opened or closed.
 */
using Spindle.Platform.Services;

namespace Sdk.Tests.Support;

public sealed class FakeDevice : IDeviceInfo
{
    public string SystemLanguage { get; set; } = "English";
    public string DeviceId { get; set; } = "device-1";
    public string AppVersion { get; set; } = "1.2.3";
    public string PackageId { get; set; } = "com.tavirel.spindle";
    public PlatformKind Platform { get; set; } = PlatformKind.Desktop;
}

public sealed class FakeAppControl : IAppControl
{
    public readonly List<string> Opened = new();
    public void OpenUrl(string url) => Opened.Add(url);
    public void Quit() => QuitRequested = true;
    public bool QuitRequested { get; private set; }
}
