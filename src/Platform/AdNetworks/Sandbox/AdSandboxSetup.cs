using Spindle.Platform.Engine;

namespace Spindle.Platform.AdNetworks;

/// <summary>
/// One call for the app host: the overlay system with the run's sandbox, and the sandbox's settings (the given file,
/// else the packaged default when there is one).
/// </summary>
public static class AdSandboxSetup
{
    /// <summary>Folder of the packaged assets next to the executable.</summary>
    public static string DefaultAssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public static AdSimulationSystem Install(Runtime runtime, bool headless, string? sandboxFile, string? assetsFolder = null)
    {
        var system = AdSimulationSystem.Install(runtime, headless);
        var packaged = Path.Combine(assetsFolder ?? DefaultAssetsFolder, AdSandbox.PackagedSettingsFile);
        if (sandboxFile is not null)
            system.Sandbox.LoadSettingsFile(sandboxFile);
        else if (File.Exists(packaged))
            system.Sandbox.LoadSettingsFile(packaged);
        return system;
    }
}
