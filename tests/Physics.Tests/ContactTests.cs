/*
 * Checks which contacts the physics reports, to whom and in what order, and how bodies move as a
 * result. Objects made through PhysicsScene carry a Recorder unless recording is turned off; it
 * writes each begin and end into the shared Journal and can run an OnBegin action of the test.
 * Tests run the scene for a set time or until the first entry, then compare the whole journal, so
 * a missing, extra or misplaced callback fails. Destroying, hiding and showing objects must take
 * effect at once, and rays are cast without a step in between to prove it.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;

namespace Physics.Tests;

public class ContactTests
{
    [Fact]
    public void Sphere_dropped_on_box_begins_once_and_ends_once_after_being_thrown_up()
    {
        using var s = new PhysicsScene();
        s.Box("Box", Vector3.Zero, new Vector3(4, 1, 4));
        var ball = s.Ball("Ball", new Vector3(0, 3, 0));

        Assert.True(s.RunUntil(() => s.Journal.Count > 0));
        s.Run(1.5f); // resting on the box: still the same contact
        // Both sides, the earlier-created collider's object first.
        Assert.Equal(new[] { "Box.Begin:Ball", "Ball.Begin:Box" }, s.Journal);
        Assert.InRange(ball.Node.Position.Y, 0.9f, 1.05f);

        ball.Find<RigidBody>()!.Velocity = new Vector3(0, 5, 0);
        // A throw at 5 takes about 2 × 5 / 9.81 = 1.02 s to come down again, so half a second
        // shows the end of the contact without a second begin.
        s.Run(0.5f);
        Assert.Equal(new[] { "Box.Begin:Ball", "Ball.Begin:Box", "Box.End:Ball", "Ball.End:Box" }, s.Journal);
    }

    [Fact]
    public void Contact_callbacks_run_with_the_physics_step_as_delta_time()
    {
        using var s = new PhysicsScene();
        s.Box("Box", Vector3.Zero, new Vector3(4, 1, 4));
        s.Ball("Ball", new Vector3(0, 2, 0));
        var recorder = s.Runtime.Find("Ball")!.Find<Recorder>()!;
        // Frames longer than a step: the frame time must not leak into the contact callbacks.
        for (int i = 0; i < 60 && recorder.Times.Count == 0; i++) s.Runtime.Step(0.05f);
        Assert.Equal((Time.FixedStep, true), Assert.Single(recorder.Times));
    }

    [Fact]
    public void Ball_thrown_up_at_five_units_per_second_on_contact_rises_about_1_27_and_keeps_its_height()
    {
        using var s = new PhysicsScene();
        s.Box("Piece", Vector3.Zero, new Vector3(4, 1, 4));
        var ball = s.Ball("Ball", new Vector3(0, 3, 0));
        var rb = ball.Find<RigidBody>()!;
        var contactY = new List<float>();
        ball.Find<Recorder>()!.OnBegin = (r, _) =>
        {
            contactY.Add(r.Node.Position.Y);
            // The speed is 5 only if the delta time in the callback is the physics step: 250 ×
            // 0.02 = 5. A frame time would give another height.
            rb.Velocity = new Vector3(0, 250 * r.Runtime.Time.DeltaTime, 0);
        };

        var apexes = new List<float>();
        float prevY = ball.Node.Position.Y, prevV = 0;
        for (int i = 0; i < 400; i++)
        {
            s.Run(PhysicsScene.Step);
            float v = rb.Velocity.Y;
            // The top lies between the last rising step and the first one that no longer rises, so
            // the higher of the two positions is taken.
            if (prevV > 0 && v <= 0) apexes.Add(MathF.Max(prevY, ball.Node.Position.Y));
            prevY = ball.Node.Position.Y;
            prevV = v;
        }

        // Each rise starts at a contact, so apex i belongs to contact i. The run may end during a
        // rise, which leaves one contact without an apex; the comparison below stops at the
        // shorter list.
        Assert.True(contactY.Count >= 4, $"bounces: {contactY.Count}");
        Assert.True(apexes.Count >= 4, $"apexes: {apexes.Count}");
        // 5² / (2 · 9.81) = 1.274; a fixed-step integrator loses about v·dt/2 of it.
        for (int i = 0; i < Math.Min(contactY.Count, apexes.Count); i++)
            Assert.InRange(apexes[i] - contactY[i], 1.274f - 0.08f, 1.274f + 0.03f);
    }

    [Fact]
    public void Horizontally_constrained_ball_landing_on_an_edge_keeps_its_line()
    {
        using var s = new PhysicsScene();
        s.Box("Piece", Vector3.Zero, new Vector3(1, 1, 1), record: false);
        // The box ends at x = 0.5 and the ball's centre is at 0.55, so the edge pushes it sideways
        // and only the constraint can hold its line.
        var ball = s.Ball("Ball", new Vector3(0.55f, 3, 0.3f), record: false);
        var rb = ball.Find<RigidBody>()!;
        rb.ConstrainHorizontal = true;
        s.Run(2f);
        Assert.Equal(0.55f, ball.Node.Position.X, 4);
        Assert.Equal(0.3f, ball.Node.Position.Z, 4);
        Assert.Equal(0f, rb.Velocity.X);
        Assert.Equal(0f, rb.Velocity.Z);
        Assert.InRange(ball.Node.Position.Y, 0.8f, 1.1f); // it rests on the edge instead of sliding off
    }

    [Fact]
    public void Trigger_reports_begin_and_end_but_does_not_stop_the_ball()
    {
        using var s = new PhysicsScene();
        var gate = s.Box("Gate", new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2));
        gate.Find<BoxCollider>()!.IsTrigger = true;
        var ball = s.Ball("Ball", new Vector3(0, 4, 0));
        s.Run(1.5f);
        Assert.Equal(new[] { "Gate.Begin:Ball", "Ball.Begin:Gate", "Gate.End:Ball", "Ball.End:Gate" }, s.Journal);
        Assert.True(ball.Node.Position.Y < 0);
    }

    [Fact]
    public void Collider_destroyed_in_a_contact_callback_leaves_at_once_and_its_contacts_end_silently()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("Ball", new Vector3(0, 3, 0)); // created first: its callback runs before the piece's
        var piece = s.Box("Piece", Vector3.Zero, new Vector3(4, 1, 4));
        var collider = piece.Find<BoxCollider>()!;
        // Both start as true, so the test also fails if the callback never runs.
        bool inWorldAfterDestroy = true, rayHitAfterDestroy = true;
        ball.Find<Recorder>()!.OnBegin = (r, other) =>
        {
            r.Runtime.Destroy(other);
            inWorldAfterDestroy = s.Physics.IsInWorld(collider);
            // The ray goes down at x = 1.5, over the piece but clear of the ball. It is cast
            // inside the callback, so waiting for the end of the step to remove the piece would be
            // too late.
            rayHitAfterDestroy = s.Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, out _);
        };
        s.Run(2f);
        Assert.False(inWorldAfterDestroy);
        Assert.False(rayHitAfterDestroy);
        Assert.Equal(new[] { "Ball.Begin:Piece" }, s.Journal); // the destroyed side is not called, nobody gets an end
        Assert.True(ball.Node.Position.Y < -2, "the ball falls through where the piece was");
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void Hidden_object_leaves_the_world_silently_and_returns_when_shown()
    {
        using var s = new PhysicsScene();
        var piece = s.Box("Piece", Vector3.Zero, new Vector3(4, 1, 4));
        var ball = s.Ball("Ball", new Vector3(0, 2, 0));
        Assert.True(s.RunUntil(() => s.Journal.Count > 0));
        piece.SetShown(false);
        Assert.False(s.Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, out _));
        s.Run(0.2f);
        Assert.Equal(2, s.Journal.Count); // no end for a hidden partner
        // The ball rested at about 1, and 0.2 s of free fall take off about 0.2, so it must have
        // dropped through the hidden piece.
        Assert.True(ball.Node.Position.Y < 0.8f);

        piece.SetShown(true);
        Assert.True(s.Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(piece, hit.Object);
    }

    [Fact]
    public void Collider_on_a_child_of_a_body_reports_to_the_child_and_to_the_body_object()
    {
        using var s = new PhysicsScene();
        s.Box("Floor", Vector3.Zero, new Vector3(4, 1, 4));
        var body = s.Empty("Body", new Vector3(0, 3, 0));
        body.Attach(new RigidBody());
        s.Record(body);
        var shell = s.Empty("Shell", new Vector3(0.5f, 3, 0), body);
        shell.Attach(new SphereCollider { Radius = 0.5f });
        s.Record(shell);

        Assert.True(s.RunUntil(() => s.Journal.Count > 0));
        // The floor hears of the contact once, with the object that owns the collider. On the
        // other side the collider's object is called first, then the object that carries the body.
        Assert.Equal(new[] { "Floor.Begin:Shell", "Shell.Begin:Floor", "Body.Begin:Floor" }, s.Journal);
        // The body fell as one: the child kept its offset.
        Assert.Equal(0.5f, shell.Node.Position.X - body.Node.Position.X, 3);
        Assert.InRange(shell.Node.Position.Y, 0.85f, 1.05f);
    }

    [Fact]
    public void Rigid_body_added_at_run_time_takes_over_the_static_collider_and_a_hidden_child_collider_leaves()
    {
        using var s = new PhysicsScene();
        s.Box("Floor", Vector3.Zero, new Vector3(4, 1, 4), record: false);
        var crate = s.Box("Crate", new Vector3(0, 3, 0), Vector3.One, record: false);
        var fin = s.Box("Fin", new Vector3(1.5f, 3, 0), new Vector3(1, 0.2f, 1), crate, record: false);
        s.Run(0.5f);
        // Without a body the crate is static, so it must stay at exactly 3 with nothing below to
        // hold it.
        Assert.Equal(3f, crate.Node.Position.Y);

        crate.Attach(new RigidBody());
        s.Run(1.5f);
        Assert.InRange(crate.Node.Position.Y, 0.95f, 1.05f); // fell onto the floor as one body
        Assert.Equal(crate.Node.Position.Y, fin.Node.Position.Y, 3);

        // With the crate at 1 the top of the fin is at 1.1, which is 3.9 below the start of the
        // ray. The limit of 4.2 lies between that and the floor, so a hit can only be the fin.
        Assert.True(s.Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, out _, 4.2f)); // the fin, not the floor (4.5 away)
        fin.SetShown(false);
        Assert.False(s.Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, out _, 4.2f));
        Assert.False(s.Physics.IsInWorld(fin.Find<BoxCollider>()!));
        fin.SetShown(true);
        Assert.True(s.Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, out var hit, 4.2f));
        Assert.Same(fin, hit.Object);
    }

    [Fact]
    public void Kinematic_ball_waits_until_released_then_falls()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("Ball", new Vector3(0, 3, 0), kinematic: true, record: false);
        s.Run(1f);
        Assert.Equal(3f, ball.Node.Position.Y);
        ball.Find<RigidBody>()!.IsKinematic = false;
        s.Run(0.5f);
        // Free fall for 0.5 s covers 0.5 × 9.81 × 0.25 = 1.23. The second spent waiting must not
        // have built up any speed.
        Assert.InRange(ball.Node.Position.Y, 3 - 0.5f * 9.81f * 0.25f - 0.1f, 3 - 0.5f * 9.81f * 0.25f + 0.1f);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_teleports_it()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("Ball", new Vector3(0, 3, 0), record: false);
        s.Run(0.2f);
        ball.Node.Position = new Vector3(5, 10, 0);
        // A single step shows that the simulation takes over the new position instead of writing
        // its own back; the range for y leaves room for that step's fall.
        s.Run(PhysicsScene.Step);
        Assert.Equal(5f, ball.Node.Position.X, 3);
        Assert.InRange(ball.Node.Position.Y, 9.9f, 10f);
    }

    [Fact]
    public void Same_scene_gives_the_same_run()
    {
        static (List<string>, Vector3) Play()
        {
            using var s = new PhysicsScene();
            // Pieces 1 wide and 1.01 apart leave gaps of 0.01. The ball comes down at -0.49, where
            // one piece ends and the next begins at -0.48, so the order in which close contacts
            // are handled can show in the result.
            for (int i = 0; i < 5; i++) s.Box("Piece" + i, new Vector3(i * 1.01f - 2, 0, 0), new Vector3(1, 1, 1));
            var ball = s.Ball("Ball", new Vector3(-0.49f, 3, 0));
            ball.Find<Recorder>()!.OnBegin = (r, _) => r.Object.Find<RigidBody>()!.Velocity = new Vector3(1.3f, 5, 0);
            s.Run(4f);
            return (s.Journal, ball.Node.Position);
        }

        var (journal1, end1) = Play();
        var (journal2, end2) = Play();
        // Two empty journals would also be equal, so enough contacts must have happened first.
        Assert.True(journal1.Count >= 4);
        Assert.Equal(journal1, journal2);
        // The positions are compared without tolerance: the same scene has to repeat to the last
        // bit.
        Assert.Equal(end1, end2);
    }
}
