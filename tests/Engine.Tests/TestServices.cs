/*
 * Gives the engine tests a runtime on in-memory services with scripted input, and a behaviour that
 * journals its callbacks. A test builds a TestWorld, creates objects, steps it with Frames, then
 * reads node state, Errors or a Recorder's Journal.
 */
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Input;
using Spindle.Platform.Services;

namespace Engine.Tests;

/// <summary>In-memory platform services and a runtime on them, with the log captured.</summary>
internal sealed class TestWorld
{
    public const float Frame = 1f / 60f;

    public TestWorld(int seed = 1)
    {
        // The sink comes first because the services log into it; Errors later reads the same
        // instance.
        Log = new CapturingLogSink();
        Services = InMemoryPlatform.Create(Log, seed);
        Input = new ScriptedInput();
        Runtime = CoreSystems.NewRuntime(Services, Input);
    }

    public CapturingLogSink Log { get; }
    public PlatformServices Services { get; }
    public ScriptedInput Input { get; }
    public Runtime Runtime { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Step(Frame);
    }

    /// <summary>
    /// The query is lazy and reads the log anew on each enumeration; take a list to keep a fixed
    /// view.
    /// </summary>
    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Message);
}

/// <summary>A behaviour that writes every call it gets into a shared journal as "name.Callback".</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// Give several recorders one list to see the order of calls across objects.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";
    public Action<Recorder>? OnCreatedDo { get; set; }
    public Action<Recorder>? OnStartDo { get; set; }
    public Action<Recorder>? OnFrameDo { get; set; }

    private void Note(string what) => Journal.Add($"{(Label.Length > 0 ? Label : Object.Name)}.{what}");

    /// <summary>
    /// The note goes in before the hook runs, so calls that the hook sets off are journalled after
    /// it.
    /// </summary>
    public override void OnCreated() { Note("Created"); OnCreatedDo?.Invoke(this); }
    public override void OnStart() { Note("Start"); OnStartDo?.Invoke(this); }
    public override void OnPhysicsStep() => Note("Physics");
    public override void OnFrame() { Note("Frame"); OnFrameDo?.Invoke(this); }
    public override void OnAfterFrame() => Note("AfterFrame");
    public override void OnContactBegin(SceneObject other) => Note("ContactBegin:" + other.Name);
    public override void OnContactEnd(SceneObject other) => Note("ContactEnd:" + other.Name);
    public override void OnDestroyed() => Note("Destroyed");
}
