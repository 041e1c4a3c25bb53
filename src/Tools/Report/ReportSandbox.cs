using Spindle.Platform.AdNetworks;

namespace Spindle.Tools.Report;

/// <summary>The sandbox settings the report prices the shows with: the file given, else the packaged adsandbox.json if there is one.</summary>
public static class ReportSandbox
{
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// The settings and their name; null settings with a problem when the file given cannot be read, null with no
    /// problem when none was given and nothing is packaged.
    /// </summary>
    public static (AdSandboxSettings? Settings, string Name, string? Problem) Load(string? file)
    {
        var packaged = Path.Combine(AdSandboxSetup.DefaultAssetsFolder, AdSandbox.PackagedSettingsFile);
        if (file is null && !File.Exists(packaged)) return (null, "", null);
        var path = file ?? packaged;
        var name = file ?? "packaged " + AdSandbox.PackagedSettingsFile;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return (null, name, $"{path} does not exist");
            if (info.Length > MaxFileBytes) return (null, name, $"{path} is larger than {MaxFileBytes} bytes");
            var settings = AdSandboxSettings.Parse(File.ReadAllText(path), out var error);
            return settings is null ? (null, name, $"{path}: {error}") : (settings, name, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, name, $"cannot read {path}: {e.Message}");
        }
    }
}
