using Spindle.App.Autoplay;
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
}
