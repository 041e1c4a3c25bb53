using Spindle.App.Cli;
using Spindle.App.Hosting;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.Services;

namespace Game.Tests;

/// <summary>
/// A headless run of the app composed on in-memory services and scripted input, with no scenes of its own (a test
/// registers those), the given app systems and an ad simulation of its own; class-wide state reset first.
/// </summary>
internal static class InMemoryRun
{
    public static Runtime Compose(PlatformServices services, ScriptedInput input, params Action<AppSession>[] systems)
    {
        ClassWideState.Reset();
        return RunComposer.Compose(new RunPlan
        {
            Options = new AppOptions { Headless = true },
            Services = services,
            Input = input,
            Scenes = new SceneRegistry(),
            Systems = [.. systems, RunAdSandbox.Install],
            AdSandbox = RunPlan.BlankAdSandbox,
        }).Runtime;
    }
}
