/*
 * Runs three small scene components in a live test world and checks where their objects end up.
 * Each test creates its objects in the runtime of a fresh AppWorld, attaches the component under
 * test, steps whole frames, then reads nodes or tween counts. Nothing moves between calls to
 * Frames, so the frame counts in the tests stand for elapsed time. Dispose tears the world down
 * after each test.
 */
using System.Numerics;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.Tweening;

namespace Game.Tests.App;

[Collection("Game")]
public sealed class SceneHelperTests : IDisposable
{
    private readonly AppWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, since rotations and tweens leave rounding
    /// errors that exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void PlaceTest_gives_the_copy_the_locations_local_placement_under_the_parent()
    {
        var rt = _w.Runtime;
        // Parent and Other differ in position and rotation, so copying the world placement instead
        // of the local one would fail the checks below.
        var parent = rt.CreateObject("Parent");
        parent.Node.Position = new Vector3(5, 0, 0);
        parent.Node.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0));
        var other = rt.CreateObject("Other");
        other.Node.Position = new Vector3(-3, 2, 0);
        var location = rt.CreateObject("Location", other);
        location.Node.LocalPosition = new Vector3(1, 1, 0);
        location.Node.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, 30, 0));
        var template = new ObjectTemplate("Wall", r => r.CreateObject("Wall"));
        rt.CreateObject("Placer").Attach(new placeTest { parentTo = parent.Node, Location = location.Node, wallPrefab = template });
        _w.Frames(1);

        var wall = rt.Find("Wall")!;
        Assert.Same(parent.Node, wall.Node.Parent);
        Near(location.Node.LocalPosition, wall.Node.LocalPosition);
        // A quaternion and its negation describe the same rotation, so a dot product near either 1
        // or -1 passes.
        Assert.True(Quaternion.Dot(location.Node.LocalRotation, wall.Node.LocalRotation) is > 0.9999f or < -0.9999f);
        // Location sits at (-2, 3, 0) in the world, while the wall lands one unit above and one
        // unit beside the parent at (5, 0, 0), about seven units away.
        Assert.True(Vector3.Distance(location.Node.Position, wall.Node.Position) > 1f);
    }

    [Fact]
    public void TurnAroundPlacer_keeps_the_distance_to_the_origin_and_spins_an_object_at_it()
    {
        var rt = _w.Runtime;
        var orbiter = rt.CreateObject("Orbiter");
        orbiter.Node.Position = new Vector3(3, 1, 0);
        orbiter.Attach<turnAroundPlacer>();
        var spinner = rt.CreateObject("Spinner");
        spinner.Attach<turnAroundPlacer>();
        _w.Frames(61);

        // A positive turn about the up axis carries +X towards -Z, which is why Z is negated when
        // the angle is taken.
        var p = orbiter.Node.Position;
        Assert.Equal(1f, p.Y, 3);
        Assert.Equal(3f, new Vector2(p.X, p.Z).Length(), 3);
        // 20 degrees a second about the world up axis
        float turned = MathF.Atan2(-p.Z, p.X) * 180f / MathF.PI;
        Assert.InRange(turned, 19f, 21f);
        Near(Vector3.Zero, spinner.Node.Position);
        Assert.InRange(spinner.Node.RotationDegrees.Y, 19f, 21f);
    }

    [Fact]
    public void SpringTest_punches_once_per_space_press()
    {
        var rt = _w.Runtime;
        var cube = rt.CreateObject("Cube");
        cube.Attach(new SpringTest { distance = 1f, timeSec = 0.5f, easetype = EaseType.ElasticOut });
        _w.Frames(2);
        Assert.Equal(0, rt.Tweening().CountOn(cube));
        _w.Input.KeyDown(InputKey.Space);
        _w.Frames(1);
        Assert.Equal(1, rt.Tweening().CountOn(cube));
        // The tween is still the same single one five frames after the press, so holding on must
        // not stack a second.
        _w.Frames(5);
        Assert.Equal(1, rt.Tweening().CountOn(cube));
        Assert.NotEqual(0f, cube.Node.Position.Y);
        _w.Frames(40);
        Assert.Equal(0, rt.Tweening().CountOn(cube));
        Near(Vector3.Zero, cube.Node.Position);
    }
}
