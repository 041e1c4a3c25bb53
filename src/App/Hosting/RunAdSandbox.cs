using Qorv.advertisement;
using Spindle.Platform.AdNetworks;

namespace Spindle.App.Hosting;

/// <summary>
/// The run's ad simulation, handed to the mediation: settings from the sandbox file (else the packaged ones), in a
/// replay the recorded text, or the sandbox the composition was given.
/// </summary>
public static class RunAdSandbox
{
    public static void Install(AppSession session)
    {
        AdSimulationSystem system;
        if (session.GivenAdSandbox is { } given)
        {
            system = AdSimulationSystem.Install(session.Runtime, session.Options.Headless, given(session.Runtime));
        }
        else if (session.Replaying is { } recorded)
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
