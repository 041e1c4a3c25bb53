using System.Numerics;
using Spindle.Platform.Audio;
using Spindle.Platform.Engine;

namespace Game.Tests;

/// <summary>
/// A run on in-memory services with scripted input (<see cref="InMemoryRun"/>: class-wide state reset and bound to
/// them); contacts are fed inside physics steps and sounds are counted.
/// </summary>
internal sealed class GameWorld : TestWorld
{
    public GameWorld(int seed = 7) : this(seed, new ContactFeed(), new SilentAudio()) { }

    private GameWorld(int seed, ContactFeed contacts, SilentAudio audio)
        : base(seed, (services, input) => InMemoryRun.Compose(services, input,
            s => s.Runtime.AddSystem(contacts), s => s.Runtime.Audio = audio))
    {
        Contacts = contacts;
        Audio = audio;
    }

    public SilentAudio Audio { get; }
    public ContactFeed Contacts { get; }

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

    internal sealed class ContactFeed : IRuntimeSystem
    {
        public readonly Queue<(SceneObject Target, SceneObject Other, bool Begin)> Queue = new();

        /// <summary>Right after the physics world, as its own contacts come.</summary>
        public SystemOrder Order => new(SystemStage.Simulation, 1);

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
