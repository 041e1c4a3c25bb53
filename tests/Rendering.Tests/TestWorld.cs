/*
 * The services take the log and seed, and the runtime takes the services and input, so the
 * constructor builds them in that order and tests then advance time through Frames.
 */
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Input;
using Spindle.Platform.Services;

namespace Rendering.Tests;

/// <summary>In-memory platform services and a runtime on them, with scripted input and the log captured.</summary>
internal sealed class TestWorld
{
    public const float Frame = 1f / 60f;

    public TestWorld(int seed = 1)
    {
        Log = new CapturingLogSink();
        Services = InMemoryPlatform.Create(Log, seed, device: new FixedDeviceInfo { PackageId = "test.spindle" });
        Input = new ScriptedInput();
        Runtime = CoreSystems.NewRuntime(Services, Input);
    }

    public CapturingLogSink Log { get; }
    public PlatformServices Services { get; }
    public ScriptedInput Input { get; }
    public Runtime Runtime { get; }

    /// <summary>
    /// Steps are fixed and independent of real time: Frames(30) is 0.5 s, and zero or less does
    /// nothing.
    /// </summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Step(Frame);
    }
}
