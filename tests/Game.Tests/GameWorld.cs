using System.Numerics;
using Qorv;
using Spindle.Game;
using Spindle.Platform.Audio;
using Spindle.Platform.Engine;

namespace Game.Tests;

/// <summary>
/// In-memory services and a runtime with scripted input, class-wide state reset and bound to them; contacts are fed
/// inside physics steps and sounds are counted.
/// </summary>
internal sealed class GameWorld : TestWorld
{
    public GameWorld(int seed = 7) : base(seed)
    {
        ClassWideState.Reset();
        QORVUtil.Bind(Services);
        Audio = new SilentAudio();
        Runtime.Audio = Audio;
        Contacts = new ContactFeed();
        Runtime.AddSystem(Contacts);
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
