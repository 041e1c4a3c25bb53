namespace Spindle.Platform.Services;

public enum PlatformKind { Desktop, Android, IPhone, Editor }

public interface IDeviceInfo
{
    /// <summary>System language as an English name ("English", "Chinese", ...).</summary>
    string SystemLanguage { get; }
    string DeviceId { get; }
    string AppVersion { get; }
    string PackageId { get; }
    PlatformKind Platform { get; }
}

public interface IAppControl
{
    /// <summary>Open a link with the desktop opener (one argument, never a shell).</summary>
    void OpenUrl(string url);
    void Quit();
    bool QuitRequested { get; }
}
