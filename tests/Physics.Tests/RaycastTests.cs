/*
 * Builds small scenes of boxes, a ball and ring sectors, then checks what a ray or a falling body
 * meets and where. Each test owns a PhysicsScene, places its objects through it or its Runtime,
 * and queries s.Physics. Apart from the falling-ball and OnStart tests, nothing is stepped between
 * a change and the query, so a ray must see new layers, angles and positions by itself.
 * MoveOnStart supplies the scripted move for the last test.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;

namespace Physics.Tests;

public class RaycastTests
{
    [Fact]
    public void Ray_limited_to_Circles_ignores_a_nearer_solid_object()
    {
        using var s = new PhysicsScene();
        var near = s.Box("Near", new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2), record: false);
        var ring = s.Box("Ring", new Vector3(0, 0, 0), new Vector3(2, 0.2f, 2), record: false);
        ring.Layer = Layers.Circles;

        // The mask has to filter before the nearest hit is chosen: Near's top at 2.1 is 2.9 from
        // the origin, Ring's top at 0.1 is 4.9 away. Picking the nearest first and filtering
        // afterwards would return nothing.
        Assert.True(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, float.PositiveInfinity, Layers.Mask("Circles")));
        Assert.Same(ring, hit.Object);
        Assert.Same(ring.Find<BoxCollider>(), hit.Collider);
        Assert.Equal(4.9f, hit.Distance, 3);
        Assert.Equal(0.1f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);

        Assert.True(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Same(near, hit.Object);
        // The overload taking layer names must agree with the mask form; its limit of 10 leaves
        // the top at 4.9 within reach.
        Assert.True(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit, 10f, "Circles"));
        Assert.Same(ring, hit.Object);
    }

    [Theory]
    [InlineData(4.0f, false)] // the box top is 4.9 away
    [InlineData(4.95f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void Ray_length_limits_what_is_hit(float maxDistance, bool expected)
    {
        using var s = new PhysicsScene();
        s.Box("Box", Vector3.Zero, new Vector3(2, 0.2f, 2), record: false);
        // The direction has length 3 while maxDistance stays in world units. Counted in multiples
        // of the direction, a limit of 4.0 would reach 12 units and hit the box, so the first case
        // would fail.
        Assert.Equal(expected, s.Physics.Raycast(new Vector3(0, 5, 0), new Vector3(0, -3, 0), out _, maxDistance));
    }

    [Fact]
    public void Rays_given_no_mask_skip_the_RaySkipped_layer_and_rays_start_outside_their_own_collider()
    {
        using var s = new PhysicsScene();
        var floor = s.Box("Floor", Vector3.Zero, new Vector3(4, 0.2f, 4), record: false);
        var hidden = s.Box("Hidden", new Vector3(0, 1, 0), new Vector3(4, 0.2f, 4), record: false);
        // Hidden's top at 1.1 lies between the pick-up and the floor, so it would be the nearest
        // hit if its layer were not left out of the default mask.
        hidden.Layer = Layers.RaySkipped;
        // A pick-up looks down from its own centre: it must find the piece below, not itself.
        var pickup = s.Box("Pickup", new Vector3(0, 2, 0), new Vector3(0.5f, 0.5f, 0.5f), record: false);

        Assert.True(s.Physics.Raycast(pickup.Node.Position, pickup.Node.Down, out var hit));
        Assert.Same(floor, hit.Object);
    }

    [Fact]
    public void Degenerate_rays_hit_nothing()
    {
        using var s = new PhysicsScene();
        s.Box("Box", Vector3.Zero, new Vector3(2, 2, 2), record: false);
        // The box top is at y = 1, 4 below the origin, so a valid downward ray would hit. Each
        // call spoils one input: zero direction, NaN direction, zero length, NaN length, and a
        // mask with no layers.
        Assert.False(s.Physics.Raycast(new Vector3(0, 5, 0), Vector3.Zero, out _));
        Assert.False(s.Physics.Raycast(new Vector3(0, 5, 0), new Vector3(0, float.NaN, 0), out _));
        Assert.False(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 0f));
        Assert.False(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, float.NaN));
        Assert.False(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f, 0));
    }

    [Fact]
    public void Box_turned_through_its_parent_is_hit_at_its_new_angle_in_the_same_frame()
    {
        using var s = new PhysicsScene();
        var holder = s.Empty("Holder");
        var bar = s.Box("Bar", new Vector3(0, 0, 0), new Vector3(4, 0.5f, 0.5f), holder, record: false);
        // The bar reaches 2 along X but only 0.25 along Z, so x = 1.5 is over it and z = 1.5 is
        // beside it. A quarter turn swaps the two answers.
        var along = new Vector3(1.5f, 5, 0);
        var across = new Vector3(0, 5, 1.5f);
        Assert.True(s.Physics.Raycast(along, -Vector3.UnitY, out _));
        Assert.False(s.Physics.Raycast(across, -Vector3.UnitY, out _));

        // Only the parent turns, and no step follows, so the child's collider placement has to be
        // refreshed from its world transform when the next ray is cast.
        holder.Node.RotateWorld(new Vector3(0, 90, 0));
        Assert.False(s.Physics.Raycast(along, -Vector3.UnitY, out _));
        Assert.True(s.Physics.Raycast(across, -Vector3.UnitY, out var hit));
        Assert.Same(bar, hit.Object);

        holder.Node.Position = new Vector3(0, 33, 0); // a tween moving the tower
        // The bar's half height of 0.25 puts its top at 33.25. The origin is raised to 40 because
        // one at y = 5 would now start below the bar.
        Assert.True(s.Physics.Raycast(new Vector3(0, 40, 1.5f), -Vector3.UnitY, out hit));
        Assert.Equal(33.25f, hit.Point.Y, 3);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Falling_sphere_hits_a_box_at_the_angle_it_was_turned_to(bool turned, bool kinematic)
    {
        using var s = new PhysicsScene();
        var holder = s.Empty("Holder");
        var bar = s.Box("Bar", Vector3.Zero, new Vector3(4, 0.5f, 0.5f), holder);
        if (kinematic) bar.Attach(new RigidBody { IsKinematic = true });
        var ball = s.Ball("Ball", new Vector3(0, 3, 1.5f), radius: 0.3f);
        // Running briefly first puts the bar into the simulation at its old angle while the ball
        // is still above it, so the turn must update a body that already exists.
        s.Run(0.3f);
        if (turned) holder.Node.RotateWorld(new Vector3(0, 90, 0));
        s.Run(1f);
        // One contact is journalled from both sides, once by the ball and once by the bar, hence
        // 2. Unturned, the ball spans z 1.2 to 1.8 and passes the bar, whose side ends at 0.25.
        Assert.Equal(turned ? 2 : 0, s.Journal.Count(e => e.EndsWith(".Begin:Bar") || e.EndsWith(".Begin:Ball")));
        Assert.True(turned ? ball.Node.Position.Y > 0 : ball.Node.Position.Y < -1, $"y {ball.Node.Position.Y}");
        Assert.Equal(turned ? 90f : 0f, bar.Node.RotationDegrees.Y, 3); // the simulation never moves a kinematic body
    }

    [Fact]
    public void Ring_sector_piece_is_hit_inside_its_sweep_and_not_in_the_gap_or_the_hole()
    {
        using var s = new PhysicsScene();
        var holder = s.Empty("Holder");
        var piece = s.Empty("Piece", Vector3.Zero, holder);
        piece.Attach(new ConvexCollider { Points = ConvexCollider.RingSectorPoints(1f, 2f, 0.5f, 0, 40, 4) });

        // Angles run from +X towards +Z, the direction in which the sector's sweep is laid out; r
        // is the distance from the Y axis.
        static Vector3 Above(float deg, float r) => new(r * MathF.Cos(deg * MathUtil.Deg2Rad), 5, r * MathF.Sin(deg * MathUtil.Deg2Rad));
        Assert.True(s.Physics.Raycast(Above(20, 1.5f), -Vector3.UnitY, out var hit));
        Assert.Same(piece, hit.Object);
        Assert.Equal(0.25f, hit.Point.Y, 3);
        Assert.True(s.Physics.Raycast(Above(38, 1.9f), -Vector3.UnitY, out _));
        Assert.False(s.Physics.Raycast(Above(50, 1.5f), -Vector3.UnitY, out _), "gap after the sweep");
        Assert.False(s.Physics.Raycast(Above(-10, 1.5f), -Vector3.UnitY, out _), "gap before the sweep");
        // Even a straight edge joining the ends of the inner arc comes in only to cos 20° ≈ 0.94,
        // so 0.8 is in the hole whether that side is curved or flat.
        Assert.False(s.Physics.Raycast(Above(20, 0.8f), -Vector3.UnitY, out _), "hole inside the inner radius");
        Assert.False(s.Physics.Raycast(Above(20, 2.1f), -Vector3.UnitY, out _), "outside the outer radius");

        // A positive turn about Y carries +X towards -Z, against the way Above counts, so -30 adds
        // 30° to the sweep.
        holder.Node.RotateWorld(new Vector3(0, -30, 0)); // turning the tower by -30° about Y carries the sweep to 30°..70°
        Assert.True(s.Physics.Raycast(Above(50, 1.5f), -Vector3.UnitY, out _));
        Assert.False(s.Physics.Raycast(Above(20, 1.5f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Copies_of_a_template_are_in_the_world_before_the_next_step_and_scene_loads_clear_it()
    {
        using var s = new PhysicsScene();
        var template = new ObjectTemplate("Slab", rt =>
        {
            var o = rt.CreateObject("Slab");
            o.Attach(new BoxCollider { Size = new Vector3(2, 0.2f, 2) });
            return o;
        });
        s.Runtime.Scenes.Register("A", rt =>
        {
            var floor = rt.CreateObject("Floor");
            floor.Attach(new BoxCollider { Size = new Vector3(2, 0.2f, 2) });
        });
        // The copy goes to x = 10, away from the later floor at the origin, so one ray position
        // tells whether it still exists after the load.
        var copy = s.Runtime.CopyTemplate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        Assert.True(s.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(copy, hit.Object);

        s.Runtime.LoadScene("A");
        // in the simulation with the load itself, before any frame or ray
        Assert.Equal(1, s.Physics.ColliderCount);
        Assert.False(s.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out _));
        Assert.True(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Floor", hit.Object.Name);
        // Counted again because the rays may bring placements up to date, and that must not
        // register the floor a second time.
        Assert.Equal(1, s.Physics.ColliderCount);
    }

    private sealed class MoveOnStart : Behaviour
    {
        /// <summary>
        /// Runs after the collider was attached at the origin, so the body has to follow a move
        /// made during start-up.
        /// </summary>
        public override void OnStart() => Node.Position = new Vector3(20, 0, 0);
    }

    [Fact]
    public void A_body_its_start_moves_is_found_where_it_went_from_the_first_frame()
    {
        using var s = new PhysicsScene();
        s.Runtime.Scenes.Register("B", rt =>
        {
            var slab = rt.CreateObject("Slab");
            slab.Attach(new BoxCollider { Size = new Vector3(2, 0.2f, 2) });
            slab.Attach(new MoveOnStart());
        });
        s.Runtime.LoadScene("B");
        s.Runtime.Step(PhysicsScene.Step);
        // One step has run OnStart. The slab extends 1 from its centre, so a hit at x = 0 could
        // only come from a body left at the old place.
        Assert.False(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        Assert.True(s.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Slab", hit.Object.Name);
    }
}
