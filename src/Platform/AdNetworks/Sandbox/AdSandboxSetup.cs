using Spindle.Platform.Engine;

namespace Spindle.Platform.AdNetworks;

/// <summary>
/// One call for the app host: the overlay system with the run's sandbox, and the sandbox's settings (the given file,
/// else "--ads-sandbox FILE" of the command line, else the packaged default).
/// </summary>
public static class AdSandboxSetup
{
    /// <summary>Folder of the packaged assets next to the executable.</summary>
    public static string DefaultAssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public static AdSimulationSystem Install(Runtime runtime, bool headless, string? sandboxFile, string? assetsFolder = null)
    {
        var system = AdSimulationSystem.Install(runtime, headless);
        if (sandboxFile is not null)
            system.Sandbox.LoadSettingsFile(sandboxFile);
        else
            system.Sandbox.ConfigureFromArgs(Environment.GetCommandLineArgs(), assetsFolder ?? DefaultAssetsFolder);
        return system;
    }
}
