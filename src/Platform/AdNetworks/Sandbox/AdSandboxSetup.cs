using Spindle.Platform.Engine;

namespace Spindle.Platform.AdNetworks;

/// <summary>
/// One call for the app host: sandbox settings (the given file, else the packaged default when there is one) and the
/// overlay system.
/// </summary>
public static class AdSandboxSetup
{
    /// <summary>Folder of the packaged assets next to the executable.</summary>
    public static string DefaultAssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public static AdSimulationSystem Install(Runtime runtime, bool headless, string? sandboxFile, string? assetsFolder = null)
    {
        var packaged = Path.Combine(assetsFolder ?? DefaultAssetsFolder, AdSandbox.PackagedSettingsFile);
        if (sandboxFile is not null)
            AdSandbox.LoadSettingsFile(sandboxFile);
        else if (File.Exists(packaged))
            AdSandbox.LoadSettingsFile(packaged);
        return AdSimulationSystem.Install(runtime, headless);
    }
}
