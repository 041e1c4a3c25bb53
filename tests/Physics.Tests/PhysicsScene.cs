/*
 * Builds and steps small physics worlds for the tests. The helpers create objects in the runtime,
 * and nothing is simulated until Run or RunUntil advances it. Record attaches a Recorder that
 * writes contact callbacks into the scene's one Journal, which tests read after stepping or react
 * to through OnBegin and OnEnd.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;

namespace Physics.Tests;

/// <summary>A runtime on in-memory services with helpers to build small physics scenes and step them.</summary>
internal sealed class PhysicsScene : TestWorld, IDisposable
{
    public const float Step = Time.FixedStep;

    public PhysicsWorld Physics => Runtime.Physics();
    public List<string> Journal { get; } = new();

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Run(float seconds)
    {
        // Rounding keeps a quotient just below a whole number from losing a step; a time under
        // half a step runs none.
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++) Runtime.Step(Step);
    }

    /// <summary>Runs one physics step at a time until the condition holds; false after the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 5f)
    {
        // The condition is checked after each step, so one step runs even if it already holds at
        // the start.
        for (float t = 0; t < maxSeconds; t += Step)
        {
            Runtime.Step(Step);
            if (condition()) return true;
        }
        return false;
    }

    public SceneObject Empty(string name, Vector3 position = default, SceneObject? parent = null)
    {
        var o = Runtime.CreateObject(name, parent);
        o.Node.Position = position;
        return o;
    }

    public SceneObject Box(string name, Vector3 position, Vector3 size, SceneObject? parent = null, bool record = true)
    {
        var o = Empty(name, position, parent);
        o.Attach(new BoxCollider { Size = size });
        if (record) Record(o);
        return o;
    }

    /// <summary>
    /// Unlike Box, this adds a RigidBody, so the object falls unless it is kinematic.
    /// </summary>
    public SceneObject Ball(string name, Vector3 position, float radius = 0.5f, bool kinematic = false, bool record = true)
    {
        var o = Empty(name, position);
        o.Attach(new SphereCollider { Radius = radius });
        o.Attach(new RigidBody { IsKinematic = kinematic });
        if (record) Record(o);
        return o;
    }

    /// <summary>
    /// All recorders made here share one list, so entries keep callback order across objects. When
    /// both partners are recorded, one contact gives two entries, such as "Ball.Begin:Bar" and
    /// "Bar.Begin:Ball".
    /// </summary>
    public Recorder Record(SceneObject o) => o.Attach(new Recorder { Journal = Journal });

    public int Count(string entry) => Journal.Count(e => e == entry);

    public void Dispose() => Physics.Dispose();
}

/// <summary>Writes contact callbacks into a journal as "Object.Begin:Other" / "Object.End:Other"; optional reactions.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal = new();
    public Action<Recorder, SceneObject>? OnBegin { get; set; }
    public Action<Recorder, SceneObject>? OnEnd { get; set; }
    public List<(float DeltaTime, bool InPhysics)> Times { get; } = new();

    public override void OnContactBegin(SceneObject other)
    {
        // The entry is written before OnBegin runs, so a reaction already finds its own contact in
        // the journal.
        Journal.Add($"{Object.Name}.Begin:{other.Name}");
        Times.Add((Runtime.Time.DeltaTime, Runtime.Time.InPhysicsStep));
        OnBegin?.Invoke(this, other);
    }

    public override void OnContactEnd(SceneObject other)
    {
        Journal.Add($"{Object.Name}.End:{other.Name}");
        OnEnd?.Invoke(this, other);
    }
}
