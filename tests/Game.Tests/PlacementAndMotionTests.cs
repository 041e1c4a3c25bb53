/*
 * Tests how RandomPlacer lays out a level and how its pieces, the camera and the tower move
 * afterwards. Each test builds its own GameWorld. The placement tests call the placer directly and
 * read its lists, while the motion tests attach behaviours, step frames and read the nodes'
 * transforms. Input is set before the step that is to see it, so the order of input calls and
 * steps is part of each drag test. Angles wrap at a full turn, so the helpers at work here turn
 * rotations into a yaw and compare angles round the circle.
 */
using System.Numerics;
using CsCheck;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Tweening;

namespace Game.Tests;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other. That matters here
/// because RandomPlacer.instance is static, and some tests read it back after building a fixture.
/// </summary>
[Collection("Game")]
public sealed class PlacementAndMotionTests
{
    [Fact]
    public void The_location_order_is_a_permutation_for_every_count()
    {
        // One world serves all the samples below, so the sampling has to stay on a single thread.
        // Each sample makes its own parent and placer, which keeps the lists of one count out of
        // the next.
        var w = new GameWorld();
        var holder = w.Runtime.CreateObject("Holder");
        Gen.Int[0, 14].Sample(n =>
        {
            var parent = w.Runtime.CreateObject("Locations");
            var placer = w.Runtime.CreateObject("RandomPlacer").Attach(new RandomPlacer { prefabs = LevelFixture.Templates() });
            for (int i = 0; i < n; i++) placer.prefabLocations.Add(w.Runtime.CreateObject("L" + i, parent).Node);
            placer.CreatingandArrangingPrefabs();
            // Sorting the drawn order and comparing it with 0 to n-1 proves that each location
            // index comes up exactly once. With n = 0 both sides are empty, so a level without
            // locations passes through the same checks.
            Assert.Equal(Enumerable.Range(0, n), placer.locationOccupied.Order());
            Assert.Equal(n, placer.prefabsOccupied.Count);
            // Kinds may repeat, unlike locations, so only their range is checked. Both ends of
            // InRange are included, and 0 to 5 are the indexes of the six templates.
            Assert.All(placer.prefabsOccupied, k => Assert.InRange(k, 0, 5));
            Assert.Equal(n, placer.instantiatedPrefab.Count);
        }, iter: 60, threads: 1);
        _ = holder;
    }

    [Fact]
    public void A_second_layout_without_clearing_draws_a_fresh_order_instead_of_hanging()
    {
        var w = new GameWorld();
        var parent = w.Runtime.CreateObject("Locations");
        var placer = w.Runtime.CreateObject("RandomPlacer").Attach(new RandomPlacer { prefabs = LevelFixture.Templates() });
        for (int i = 0; i < 4; i++) placer.prefabLocations.Add(w.Runtime.CreateObject("L" + i, parent).Node);
        placer.CreatingandArrangingPrefabs();
        // The lists are deliberately left full from the first call. The two draw lists must start
        // over and end at 4 entries again, while the placed objects of both calls add up to 8.
        placer.CreatingandArrangingPrefabs();
        Assert.Equal(Enumerable.Range(0, 4), placer.locationOccupied.Order());
        Assert.Equal(4, placer.prefabsOccupied.Count);
        Assert.Equal(8, placer.instantiatedPrefab.Count);
    }

    [Fact]
    public void Placed_objects_take_name_offset_rotation_and_behaviour_by_kind()
    {
        var w = new GameWorld();
        new LevelFixture(w, placer: true);
        var placer = RandomPlacer.instance!;
        var location = placer.prefabLocations[0];
        placer.prefabsOccupied.Clear();
        placer.instantiatedPrefab.Clear();
        // The row index is the template index, so the order of these rows must match
        // LevelFixture.Templates(). Added is the behaviour the placer itself must attach, or null
        // where the test expects no Animations.
        var expected = new (string Name, Vector3 Offset, bool KeepsRotation, Type? Added)[]
        {
            ("Diamond", new(0, 0.1f, 0), false, typeof(Animations)),
            ("ExtraPoint", Vector3.Zero, false, null),
            ("triangle", Vector3.Zero, false, typeof(Animations)),
            ("Obstacle 1", Vector3.Zero, true, null),
            ("Obstacle 2", new(0, -0.06f, 0), true, typeof(Animations)),
            ("Obstacle 3", new(0, -0.05f, 0), true, typeof(wallAnimator)),
        };
        for (int kind = 0; kind < 6; kind++)
        {
            // A single location leaves the location draw only one outcome, so the object is sure
            // to stand here and the seed only has to settle its kind.
            placer.prefabLocations = new List<SceneNode> { location };
            placer.locationOccupied.Clear();
            placer.prefabsOccupied.Clear();
            placer.instantiatedPrefab.Clear();
            placer.prefabs = LevelFixture.Templates();
            PlaceKind(placer, kind);
            var o = placer.instantiatedPrefab[0];
            var e = expected[kind];
            Assert.Equal(e.Name, o.Name);
            Assert.True(Vector3.Distance(location.Position + e.Offset, o.Node.Position) < 1e-4f, e.Name);
            var rot = e.KeepsRotation ? location.Rotation : Quaternion.Identity;
            // A quaternion and its negative describe the same rotation, so the absolute value of
            // the dot product is compared. It is 1 for equal rotations, whichever sign came out.
            Assert.True(MathF.Abs(Quaternion.Dot(rot, o.Node.Rotation)) > 0.9999f, e.Name);
            Assert.Equal(w.Runtime.Find("Holder")!.Node, o.Node.Parent);
            // The attached Animations has to point at the very object it sits on, because
            // animatedGO is the object whose tweens it runs.
            if (e.Added == typeof(Animations)) Assert.Same(o, o.Find<Animations>()!.animatedGO);
            if (e.Added == typeof(wallAnimator)) Assert.Equal(15f, o.Find<wallAnimator>()!.endingAngle);
            if (e.Added is null) Assert.Null(o.Find<Animations>());
        }
    }

    /// <summary>Places one object of the given kind by making that the only kind the draw can give.</summary>
    private static void PlaceKind(RandomPlacer placer, int kind)
    {
        var all = LevelFixture.Templates();
        var seed = PlatformSeedFor(kind, all.Length);
        // Reseeding comes directly before the placement, since any draw in between would shift the
        // sequence and give another kind. The search relies on Reseed giving the same values as a
        // new RandomSource with that seed.
        placer.Runtime.Services.Random.Reseed(seed);
        placer.CreatingandArrangingPrefabs();
    }

    private static int PlatformSeedFor(int kind, int count)
    {
        // with one location the location draw uses one value of Range(0, 1); the kind draw is the next Range(0, count)
        for (int seed = 0; seed < 10_000; seed++)
        {
            var r = new Spindle.Platform.Services.RandomSource(seed);
            // The value is thrown away, but the call moves the generator on just as the placer's
            // location draw does.
            r.Range(0, 1);
            if (r.Range(0, count) == kind) return seed;
        }
        // Reached only if none of the 10,000 seeds gives the kind, for example when kind is not
        // below count. Throwing beats returning a seed that would place the wrong object.
        throw new InvalidOperationException("no seed found");
    }

    /// <summary>Change after <c>seconds</c> of the animated object: local y, local yaw, world yaw, local y scale, world roll.</summary>
    [Theory]
    [InlineData("Diamond", 1f, 0.5f, 240f, 0f, 1f, 0f)]
    [InlineData("Diamond", 2f, 0f, 120f, 0f, 1f, 0f)]
    [InlineData("triangle", 1f, 0f, 0f, 205.714f, 1f, 0f)]
    [InlineData("Obstacle 2", 1f, 0f, 0f, 0f, 0.55f, 0f)]
    [InlineData("Obstacle 2", 2f, 0f, 0f, 0f, 0.1f, 0f)]
    [InlineData("Obstacle 2", 3f, 0f, 0f, 0f, 0.55f, 0f)]  // back and forth: on the way back
    [InlineData("Obstacle 2", 4f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData("Obstacle 2", 5f, 0f, 0f, 0f, 0.55f, 0f)]  // and out again
    [InlineData("Obstacle 3", 2f, 0f, 0f, 0f, 1f, 65f)]
    [InlineData("Obstacle 3", 3f, 0f, 0f, 0f, 1f, 32.5f)]
    [InlineData("Obstacle 1", 2f, 0f, 0f, 0f, 1f, 0f)]
    public void Looping_tweens_are_chosen_by_name(string name, float seconds, float rise, float localYaw, float worldYaw, float scaleY, float roll)
    {
        var w = new GameWorld();
        var holder = w.Runtime.CreateObject("Holder");
        holder.Node.Position = new Vector3(0, 10, 0);
        // The tilt separates the local up axis from the world vertical. Without it a turn about
        // either axis would look the same, and the test could not tell the Diamond's local turn
        // from the triangle's world turn.
        holder.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        var o = w.Runtime.CreateObject(name, holder);
        o.Node.LocalPosition = new Vector3(1, 0, 0);
        o.Attach<Animations>().animatedGO = o;
        // The count is rounded because seconds / Frame may land just below a whole number and a
        // plain cast would lose a step. One more step is added, and the tolerances below leave
        // room for it.
        for (int i = 0; i < (int)MathF.Round(seconds / GameWorld.Frame) + 1; i++) w.Runtime.Step(GameWorld.Frame);

        Assert.InRange(o.Node.LocalPosition.Y, rise - 0.02f, rise + 0.02f);
        Assert.Equal(1f, o.Node.LocalPosition.X, 3);
        if (name == "triangle")
        {
            // a turn about the world vertical axis keeps the holder's tilt of the local up axis
            var up = Vector3.Transform(Vector3.UnitY, o.Node.Rotation);
            Assert.Equal(Vector3.Transform(Vector3.UnitY, holder.Node.Rotation).Y, up.Y, 3);
            var f = Vector3.Transform(Vector3.UnitX, o.Node.Rotation);
            // A yaw of a degrees takes the X axis to (cos a, 0, -sin a), so Atan2(-z, x) gives a
            // back. The holder is tilted about X itself, which leaves this axis alone and adds
            // nothing to the yaw. The result lies within ±180, so 205.714 reads as -154.286 and
            // AngleGap must do the comparing.
            float yaw = MathF.Atan2(-f.Z, f.X) * 180f / MathF.PI;
            Assert.True(AngleGap(worldYaw, yaw) < 6f, $"world yaw {yaw}");
        }
        else Assert.True(AngleGap(localYaw, o.Node.LocalRotationDegrees.Y) < 6f, $"local yaw {o.Node.LocalRotationDegrees.Y}");
        Assert.InRange(o.Node.LocalScale.Y, scaleY - 0.02f, scaleY + 0.02f);
        // Only rows with an expected roll are checked here; a 0 in the table means the roll is not
        // looked at.
        if (roll != 0f) Assert.True(AngleGap(roll, o.Node.RotationDegrees.Z) < 2f, $"roll {o.Node.RotationDegrees.Z}");
        // Counting tweens shows that nothing runs on this kind at all, which the unchanged
        // transform alone would not prove.
        if (name == "Obstacle 1") Assert.Equal(0, w.Runtime.Tweening().CountOn(o));
    }

    /// <summary>
    /// Shortest distance between two angles in degrees, from 0 to 180, whatever full turns they
    /// carry. For 350 and 10 the difference is 340, which is over 180, so the gap is 360 - 340 =
    /// 20.
    /// </summary>
    private static float AngleGap(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }

    [Fact]
    public void The_wall_reverses_at_the_upper_bound_and_again_at_the_wrap_below_zero()
    {
        var w = new GameWorld();
        var holder = w.Runtime.CreateObject("Holder");
        holder.Node.Position = new Vector3(0, 33, 0);
        var wall = w.Runtime.CreateObject("Obstacle 3", holder);
        wall.Node.LocalPosition = new Vector3(1.5f, 0, 0);
        var anim = wall.Attach(new wallAnimator { endingAngle = 15f });
        w.Frames(1);
        // The bounds are the starting yaw minus and plus endingAngle: 0 - 15 and 0 + 15. They are
        // there after the first frame, so it has to run before they are read.
        Assert.Equal(-15f, anim.aniStart, 3);
        Assert.Equal(15f, anim.aniEnd, 3);
        Assert.Equal(new Vector3(0, 33, 0), anim.holderPos);

        var reversals = new List<(float Time, float Yaw, int Speed)>();
        int speed = anim.speed;
        for (int i = 0; i < 60 * 6; i++)
        {
            w.Frames(1);
            // The wall circles the holder's vertical axis, so its horizontal distance must stay at
            // the starting 1.5 while its angle changes.
            Assert.Equal(1.5f, new Vector2(wall.Node.LocalPosition.X, wall.Node.LocalPosition.Z).Length(), 3);
            if (anim.speed != speed)
            {
                reversals.Add((w.Runtime.Time.TimeSinceSceneLoad, anim.EulerAngle.Y, anim.speed));
                speed = anim.speed;
            }
        }
        // first reversal: above 15 degrees once more than 1 s has passed (about 20 degrees)
        Assert.True(reversals.Count >= 2);
        Assert.InRange(reversals[0].Yaw, 15f, 21f);
        Assert.Equal(-1, reversals[0].Speed);
        // turning back it wraps from 0 to just under 360, which is above the bound: it reverses there
        Assert.InRange(reversals[1].Yaw, 358f, 360f);
        Assert.Equal(1, reversals[1].Speed);
        Assert.True(reversals[1].Time - reversals[0].Time > 1f);
        // The gap of more than a second must hold between all reversals. Otherwise a wall still
        // beyond its bound could flip its direction on every frame.
        for (int i = 1; i < reversals.Count; i++) Assert.True(reversals[i].Time - reversals[i - 1].Time > 1f);
    }

    [Fact]
    public void A_wall_swung_from_a_turned_start_reverses_at_both_ends_and_stays_near_its_span()
    {
        var w = new GameWorld();
        var holder = w.Runtime.CreateObject("Holder");
        var wall = w.Runtime.CreateObject("Obstacle 3", holder);
        wall.Node.LocalPosition = new Vector3(1.5f, 0, 0);
        // Starting at 90 keeps the whole span, 75 to 105, away from the wrap at 0, so here the
        // wall really reaches its lower bound, unlike a wall that starts at 0.
        wall.Node.LocalRotationDegrees = new Vector3(0, 90, 0);
        var anim = wall.Attach(new wallAnimator { endingAngle = 15f });
        w.Frames(1);
        Assert.Equal((75f, 105f), (MathF.Round(anim.aniStart, 3), MathF.Round(anim.aniEnd, 3)));

        var reversals = new List<(float Yaw, int Speed)>();
        int speed = anim.speed;
        for (int i = 0; i < 60 * 8; i++)
        {
            w.Frames(1);
            // The limits are wider than the span because the wall turns back only after passing a
            // bound, so it overshoots by a few degrees at each end.
            Assert.InRange(wall.Node.LocalRotationDegrees.Y, 70f, 111f);
            if (anim.speed == speed) continue;
            reversals.Add((anim.EulerAngle.Y, anim.speed));
            speed = anim.speed;
        }
        // up past 105, down below 75, and so on
        Assert.True(reversals.Count >= 3, $"{reversals.Count} reversals");
        for (int i = 0; i < reversals.Count; i++)
        {
            // The wall first swings upwards, so even entries are turns at the top, where speed
            // becomes -1, and odd ones are turns at the bottom, where it becomes 1.
            bool atTop = i % 2 == 0;
            Assert.Equal(atTop ? -1 : 1, reversals[i].Speed);
            Assert.True(atTop ? reversals[i].Yaw > 105f : reversals[i].Yaw < 75f, $"reversal {i} at {reversals[i].Yaw}");
        }
    }

    [Fact]
    public void A_placer_without_templates_places_nothing_and_fails_nothing()
    {
        var w = new GameWorld();
        new LevelFixture(w, placer: true);
        var placer = RandomPlacer.instance!;
        // The fixture has already placed objects, and they are destroyed while the list still
        // names them. Clearing the list first would leave nothing to find them by.
        foreach (var o in placer.instantiatedPrefab) w.Runtime.Destroy(o);
        placer.prefabs = Array.Empty<ObjectTemplate>();
        placer.ClearingTheList();
        placer.CreatingandArrangingPrefabs();
        Assert.Equal(2, placer.prefabLocations.Count);
        Assert.Empty(placer.instantiatedPrefab);
        // Messages with this prefix are let through; any other logged error fails the test.
        Assert.DoesNotContain(w.Errors, e => !e.StartsWith("QORVMSG"));
    }

    [Fact]
    public void The_camera_follows_the_ball_down_and_never_rises()
    {
        var w = new GameWorld();
        var ball = w.Runtime.CreateObject("Ball");
        ball.Tag = "Player";
        ball.Node.Position = new Vector3(0, 10, 1);
        var cam = w.Runtime.CreateObject("Camera");
        cam.Node.Position = new Vector3(3, 14, 8);
        var follow = cam.Attach<CameraController>();
        w.Frames(1);
        // The offset is ball height minus camera height at the start: 10 - 14 = -4. The camera
        // therefore aims for the ball's height plus 4.
        Assert.Equal(-4f, follow.deltaY, 4);

        // The order of the steps matters, as each result depends on the lowest height so far. A
        // ball at 9 takes the camera to 13, at 9.5 it would ask for 13.5 and the camera stays, and
        // at 4 it goes down to 8. X and z keep the camera's own values.
        foreach (var (ballY, camY) in new[] { (11f, 14f), (9f, 13f), (9.5f, 13f), (4f, 8f), (12f, 8f), (3.5f, 7.5f) })
        {
            ball.Node.Position = new Vector3(0, ballY, 1);
            w.Frames(1);
            Assert.Equal(new Vector3(3, camY, 8), cam.Node.Position);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Turning_follows_the_drag_and_the_press_frame_only_counts_for_the_rotator(bool ignoreFirstFrame)
    {
        var w = new GameWorld();
        var tower = w.Runtime.CreateObject("Holder");
        if (ignoreFirstFrame) tower.Attach(new OnMouseRotater { rotationSensitivity = 120 });
        else tower.Attach(new Rotator { rotationSensitivity = 120 });
        w.Frames(1);

        w.Input.Press(new Vector2(100, 100));
        w.Input.MoveBy(300, 0);
        w.Frames(1);
        float afterPress = Yaw(tower);
        // The 300 pixels count as 30 axis units, ten pixels to a unit, and a drag to the right
        // turns the tower towards negative yaw.
        float expectedPerFrame = -30f * 120f * GameWorld.Frame;
        Assert.Equal(ignoreFirstFrame ? 0f : expectedPerFrame, afterPress, 2);

        // A held button without movement must not turn the tower, so the angle stays where the
        // press frame left it.
        w.Input.Hold();
        w.Frames(1);
        Assert.Equal(afterPress, Yaw(tower), 3);

        w.Input.Hold();
        w.Input.MoveBy(50, 0);
        w.Frames(1);
        Assert.Equal(afterPress - 5f * 120f * GameWorld.Frame, Yaw(tower), 2);

        w.Input.Release();
        w.Frames(1);
        // The pointer moves again after the release, and the angle must stay the same as before
        // it.
        w.Input.MoveBy(50, 0);
        w.Frames(1);
        Assert.Equal(afterPress - 5f * 120f * GameWorld.Frame, Yaw(tower), 2);
    }

    [Theory]
    [InlineData(false, 30)]
    [InlineData(false, 60)]
    [InlineData(false, 144)]
    [InlineData(true, 30)]
    [InlineData(true, 144)]
    public void The_same_drag_turns_the_tower_the_same_angle_at_any_frame_rate(bool ignoreFirstFrame, int fps)
    {
        var w = new GameWorld();
        var tower = w.Runtime.CreateObject("Holder");
        if (ignoreFirstFrame) tower.Attach(new OnMouseRotater { rotationSensitivity = 200 });
        else tower.Attach(new Rotator { rotationSensitivity = 200 });
        w.Frames(1);

        // 120 px to the right over half a second, however many frames that is
        w.Input.Press(new Vector2(100, 100));
        // The press gets a step of its own without movement. OnMouseRotater ignores the press
        // frame, so any pixels moved in it would be lost for that behaviour only.
        w.Runtime.Step(1f / fps);
        // At 30 fps this is 15 frames of 8 pixels, at 144 fps 72 frames of about 1.67. The sum is
        // 120 pixels each time, so the final angle must not depend on the split.
        int frames = fps / 2;
        for (int i = 0; i < frames; i++)
        {
            w.Input.Hold();
            w.Input.MoveBy(120f / frames, 0);
            w.Runtime.Step(1f / fps);
        }
        w.Input.Release();
        w.Runtime.Step(1f / fps);
        // the angle the drag gave at 60 frames per second: 12 axis units × 200 × 1/60
        Assert.Equal(-40f, Yaw(tower), 2);
    }

    /// <summary>
    /// Yaw in degrees from where the turned X axis points. It lies within ±180 and forgets full
    /// turns, so callers that compare it directly must keep their expected angles inside that
    /// range.
    /// </summary>
    private static float Yaw(SceneObject o)
    {
        var f = Vector3.Transform(Vector3.UnitX, o.Node.Rotation);
        return MathF.Atan2(-f.Z, f.X) * 180f / MathF.PI;
    }
}
