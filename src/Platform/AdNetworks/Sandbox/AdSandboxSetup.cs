using Spindle.Platform.Engine;

namespace Spindle.Platform.AdNetworks;

/// <summary>
/// One call for the app host: sandbox settings (the given file, else "--ads-sandbox FILE" of the command line, else the
/// packaged default) and the overlay system.
/// </summary>
public static class AdSandboxSetup
{
    /// <summary>Folder of the packaged assets next to the executable.</summary>
    public static string DefaultAssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public static AdSimulationSystem Install(Runtime runtime, bool headless, string? sandboxFile, string? assetsFolder = null)
    {
        AdSandbox.Attach(runtime.Services, runtime.Stats);
        if (sandboxFile is not null)
            AdSandbox.LoadSettingsFile(sandboxFile);
        else
            AdSandbox.ConfigureFromArgs(Environment.GetCommandLineArgs(), assetsFolder ?? DefaultAssetsFolder);
        return AdSimulationSystem.Install(runtime, headless);
    }
}
