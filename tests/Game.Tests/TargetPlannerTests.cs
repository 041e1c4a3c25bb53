using Spindle.App.Autoplay;
using Spindle.App.Levels;
using Spindle.Platform.Rendering;
using static Spindle.App.Autoplay.TargetPlanner;

namespace Game.Tests;

public sealed class TargetPlannerTests
{
    [Theory]
    [InlineData(-90f, -40f, -110f, 3f, true)]    // the turn carries the hazard away from the ball
    [InlineData(-90f, -40f, -65f, 3f, false)]   // a hazard between target and ball comes through the column
    [InlineData(-90f, -120f, -60f, 3f, true)]   // hazard on the far side of the turn's direction
    [InlineData(170f, -170f, 179f, 1f, false)]  // a short turn across ±180 still sweeps the hazard in between
    public void A_turn_is_clear_only_when_no_hazard_passes_through_the_ball(float ball, float target, float hazard, float half, bool clear)
    {
        Assert.Equal(clear, PathClear(ball, target, new[] { new Interval(hazard, half) }, 10f));
    }

    [Theory]
    [InlineData(3f, 10f, 0f, 2.3f)]
    [InlineData(0f, 5f, 0f, 1.02f)]
    [InlineData(0f, 0f, 1f, 0f)]
    public void Landing_time_follows_the_throw(float y, float vy, float floor, float expected)
    {
        Assert.Equal(expected, SecondsToLanding(y, vy, floor), 1);
    }

    [Fact]
    public void Clearance_measures_the_gap_between_the_ball_and_the_nearest_hazard()
    {
        var hazards = new[] { new Interval(0, 5), new Interval(100, 2) };
        Assert.Equal(10f, Clearance(25, 10, hazards), 3);
        Assert.Equal(180f, Clearance(25, 10, Array.Empty<Interval>()));
        Assert.True(Clearance(-179, 10, new[] { new Interval(179, 1) }) < 0);
    }

    [Theory]
    [InlineData(null, -33f)]        // the nearest yaw that keeps the ball clear of both sides of the hole
    [InlineData(-20f, -1f)]         // a hazard over the near side: the far side of the hole
    [InlineData(0f, null)]          // one over all of it: no hole to fall through
    public void A_hole_is_chosen_between_the_sectors_clear_of_hazards_with_the_least_turn(float? hazard, float? expected)
    {
        var w = new TestWorld();
        var block = w.Runtime.CreateObject("Block");
        // slots of 90 degrees at -90 (under the ball), 90 and 180; the one at 0 is gone
        var solids = new[] { -90f, 90f, 180f }.Select(yaw =>
        {
            var o = w.Runtime.CreateObject("Piece", block);
            o.Node.Rotation = LevelGeometry.Yaw(yaw);
            o.Attach(new ShapeRenderer { Shape = ShapeKind.RingSector, StartAngle = -44, SweepAngle = 88 });
            return o;
        }).ToList();
        var hazards = hazard is { } h ? new[] { new Interval(h, h == 0 ? 40 : 5) } : Array.Empty<Interval>();
        var choice = ChooseHole(block, solids, hazards, -90f, 10.8f);
        Assert.Equal(expected, choice?.Yaw);
        if (choice is not null) Assert.Same(block, choice.Value.Target);
    }
}
