using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;

namespace Spindle.App.Levels;

/// <summary>Keeps the ball on its vertical column: contacts at piece edges must not push it sideways.</summary>
public sealed class BallColumnLock : Behaviour
{
    public Vector3 Column;

    public override void OnCreated() => Column = Node.Position;

    public override void OnPhysicsStep()
    {
        var p = Node.Position;
        if (p.X == Column.X && p.Z == Column.Z) return;
        Node.Position = new Vector3(Column.X, p.Y, Column.Z);
        var rb = Object.Find<RigidBody>();
        if (rb is not null && !rb.IsKinematic)
        {
            var v = rb.Velocity;
            rb.Velocity = new Vector3(0, v.Y, 0);
        }
    }
}
