using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;

namespace Spindle.App.Levels;

/// <summary>Keeps the ball on its vertical column: contacts at piece edges must not push it sideways.</summary>
public sealed class BallColumnLock : Behaviour
{
    public Vector3 column;

    public override void OnCreated() => column = Node.Position;

    public override void OnPhysicsStep()
    {
        var p = Node.Position;
        if (p.X == column.X && p.Z == column.Z) return;
        Node.Position = new Vector3(column.X, p.Y, column.Z);
        var rb = Object.Find<RigidBody>();
        if (rb is not null && !rb.IsKinematic)
        {
            var v = rb.Velocity;
            rb.Velocity = new Vector3(0, v.Y, 0);
        }
    }
}
