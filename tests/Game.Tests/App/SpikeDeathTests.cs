using System.Numerics;
using Spindle.App.Levels;
using Spindle.Game;
using Spindle.Platform.Services;

namespace Game.Tests.App;

/// <summary>
/// Level 5 as shipped, with real physics: a thin deadly plate on the piece under the ball. Dropped from a little higher
/// each time, the fall sometimes ends deep enough in the plate to touch the piece under it in the same step.
/// </summary>
[Collection("Game")]
public sealed class SpikeDeathTests : IDisposable
{
    private readonly AppWorld _w = new();

    public void Dispose()
    {
        _w.Dispose();
        GameMaster.instance = null;
        BallManager.instance = null;
    }

    [Fact]
    public void A_landing_on_something_deadly_kills_the_ball_and_scores_nothing_even_when_it_touches_the_piece_below_in_that_step()
    {
        new LevelSceneSource(new PackagedFiles(_w.Services.Log), _w.Services.Log).Register(_w.Runtime.Scenes);
        for (int k = 0; k < 12; k++)
        {
            _w.Runtime.LoadScene("5");
            _w.Frames(2);
            var ball = BallManager.instance!;
            // slot 1 of 8, a piece, faces the ball (slot 0, the opening, does at the start)
            _w.Runtime.Find("Holder")!.Node.Rotation = LevelGeometry.Yaw(-45f);
            DeadlyPad.UnderTheBall(_w.Runtime, thickness: 0.06f);
            ball.Node.Position += new Vector3(0, 0.06f + k * 0.0025f, 0);
            _w.Input.Click(new Vector2(270, 480));
            for (int i = 0; i < 300 && ball.Object.ShownSelf; i++) _w.Frames(1);
            Assert.False(ball.Object.ShownSelf, $"drop {k}: the ball did not die");
            Assert.Equal(0, GameMaster.instance!.score);
            Assert.Equal(0, _w.Prefs.GetInt("BestScore"));
        }
    }
}
