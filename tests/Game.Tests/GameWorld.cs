using System.Numerics;
using Spindle.Platform.Audio;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Input;
using Spindle.Platform.Services;

namespace Game.Tests;

/// <summary>In-memory services and a runtime with scripted input; contacts are fed inside physics steps.</summary>
internal sealed class GameWorld
{
    public const float Frame = 1f / 60f;

    public GameWorld(int seed = 7)
    {
        Log = new CapturingLogSink();
        Prefs = new MemoryPreferenceStore();
        Services = InMemoryPlatform.Create(Log, seed, prefs: Prefs);
        PlatformServices.Current = Services;
        RunStats.Reset();
        Audio = new SilentAudio();
        AudioOutput.Current = Audio;
        Input = new ScriptedInput();
        Runtime = CoreSystems.NewRuntime(Services, Input);
        Contacts = new ContactFeed();
        Runtime.AddSystem(Contacts);
    }

    public CapturingLogSink Log { get; }
    public MemoryPreferenceStore Prefs { get; }
    public PlatformServices Services { get; }
    public SilentAudio Audio { get; }
    public ScriptedInput Input { get; }
    public Runtime Runtime { get; }
    public ContactFeed Contacts { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Step(Frame);
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame));

    public void Tap()
    {
        Input.Press(new Vector2(270, 480));
        Frames(1);
        Input.Release();
        Frames(1);
    }

    /// <summary>Deliver contact begins/ends to <paramref name="target"/> in the next physics step.</summary>
    public void Begin(SceneObject target, params SceneObject[] others)
    {
        foreach (var o in others) Contacts.Queue.Enqueue((target, o, true));
        Frames(2);
    }

    public void End(SceneObject target, params SceneObject[] others)
    {
        foreach (var o in others) Contacts.Queue.Enqueue((target, o, false));
        Frames(2);
    }

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Message);

    internal sealed class ContactFeed : IRuntimeSystem
    {
        public readonly Queue<(SceneObject Target, SceneObject Other, bool Begin)> Queue = new();

        public void PhysicsStep(Runtime runtime, float dt)
        {
            while (Queue.TryDequeue(out var c))
            {
                if (c.Begin) runtime.SendContactBegin(c.Target, c.Other);
                else runtime.SendContactEnd(c.Target, c.Other);
            }
        }
    }
}
