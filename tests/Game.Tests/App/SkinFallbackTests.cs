/*
 * Loads a one-block level with different values of the static Menu.activeBall and checks which
 * texture the ball gets: an index outside the skin list, such as -1 or 999, must give skin 0.
 */
using Spindle.App.Levels;
using Spindle.Game;
using Spindle.Platform.Rendering;
using Spindle.Platform.Services;

namespace Game.Tests.App;

[Collection("Game")]
public sealed class SkinFallbackTests : IDisposable
{
    private readonly AppWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 3)]
    [InlineData(999, 0)]
    public void A_level_takes_the_selected_skin_or_falls_back_to_the_first(int selected, int shown)
    {
        var level = new LevelDefinition(1, new[] { "PPPO" }, new[] { Color4.White }, TurningKind.Rotator, 200f, false, false);
        _w.Runtime.Scenes.Register("1", rt => LevelSceneBuilder.Build(rt, level));
        // Set before the load, because the ball picks its skin while the level starts.
        Menu.activeBall = selected;
        _w.Runtime.LoadScene("1");
        _w.Frames(2);
        var ball = BallManager.instance!;
        Assert.Same(ball.ballTextures[shown], ball.ball!.Texture);
        // The right texture is not enough: a component that threw on the bad index would show up
        // here as a logged error.
        Assert.DoesNotContain(_w.Log.Lines, l => l.Severity == LogSeverity.Error && l.Message.Contains("threw"));
    }
}
