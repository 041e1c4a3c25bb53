/*
 * Tests how a RigidBody answers impulses, an unusable mass and locked or free turning. Each test
 * builds its own PhysicsScene, sets the body up, runs simulated time and reads the velocity or the
 * node. Gravity is switched off through Falls where only the impulse may move the body.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;

namespace Physics.Tests;

public class BodyTests
{
    [Theory]
    [InlineData(false, 1f, 2f)]  // dynamic, mass 1: +2 units/s
    [InlineData(false, 4f, 0.5f)]
    [InlineData(true, 1f, 0f)]   // kinematic bodies ignore impulses
    public void Impulse_changes_velocity_by_impulse_over_mass(bool kinematic, float mass, float expectedVy)
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("Ball", new Vector3(0, 10, 0), kinematic: kinematic, record: false);
        var rb = ball.Find<RigidBody>()!;
        rb.Mass = mass;
        rb.Falls = false;
        s.Run(PhysicsScene.Step);
        rb.AddImpulse(new Vector3(0, 2, 0));
        // Read with no step in between, so the impulse must show in the velocity at once: 2 / 4 =
        // 0.5 for mass 4.
        Assert.Equal(expectedVy, rb.Velocity.Y, 3);
        s.Run(0.5f);
        Assert.Equal(10 + expectedVy * 0.5f, ball.Node.Position.Y, 2);
    }

    [Fact]
    public void Body_without_a_usable_mass_moves_with_mass_one_and_says_so_once()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("Ball", new Vector3(0, 10, 0), record: false);
        var rb = ball.Find<RigidBody>()!;
        rb.Mass = 0;
        rb.Falls = false;
        s.Run(0.1f);
        rb.AddImpulse(new Vector3(0, 3, 0));
        Assert.Equal(3f, rb.Velocity.Y, 3);
        // Single demands exactly one message for the whole run and the impulse, so the warning
        // must not repeat.
        Assert.Contains("\"Ball\" has mass 0", Assert.Single(s.Errors));
    }

    [Fact]
    public void Body_with_free_rotation_tips_over_an_edge_and_writes_its_turn_back()
    {
        using var s = new PhysicsScene();
        s.Box("Table", Vector3.Zero, new Vector3(2, 1, 2), record: false);
        // The table ends at x = 1 and the plank's centre is at 1.6, with only 0.2 of its length
        // above the table, so it has to tip.
        var plank = s.Box("Plank", new Vector3(1.6f, 0.8f, 0), new Vector3(1.6f, 0.1f, 0.4f), record: false);
        plank.Attach(new RigidBody { LocksTurning = false });
        s.Run(1.5f);
        Assert.True(plank.Node.Position.Y < 0, $"y {plank.Node.Position.Y}");
        Assert.True(Vector3.Dot(plank.Node.Right, Vector3.UnitX) < 0.9f, "the plank turned while falling off the edge");
    }

    [Fact]
    public void Frozen_body_keeps_its_rotation()
    {
        using var s = new PhysicsScene();
        s.Box("Table", Vector3.Zero, new Vector3(2, 1, 2), record: false);
        var plank = s.Box("Plank", new Vector3(1.6f, 0.8f, 0), new Vector3(1.6f, 0.1f, 0.4f), record: false);
        plank.Attach(new RigidBody());
        s.Run(1.5f);
        // The layout is the same as in the tipping test, but a new RigidBody locks turning by
        // default. The comparison is exact, so not even a tiny drift is accepted.
        Assert.Equal(Quaternion.Identity, plank.Node.Rotation);
    }
}
