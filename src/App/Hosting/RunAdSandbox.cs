using Qorv.advertisement;
using Spindle.Platform.AdNetworks;

namespace Spindle.App.Hosting;

/// <summary>The run's ad simulation, handed to the mediation: settings from the sandbox file, or in a replay the recorded text.</summary>
public static class RunAdSandbox
{
    public static void Install(AppSession session)
    {
        AdSimulationSystem system;
        if (session.Replaying is { } recorded)
        {
            system = AdSimulationSystem.Install(session.Runtime, session.Options.Headless);
            if (recorded.AdsSandbox is { } text) system.Sandbox.LoadSettingsText(text, $"{recorded.AdsSandboxFile} (as recorded)");
        }
        else
        {
            system = AdSandboxSetup.Install(session.Runtime, session.Options.Headless, session.Options.AdsSandbox);
        }
        AdvertManager.UseSandbox(system.Sandbox);
    }
}
