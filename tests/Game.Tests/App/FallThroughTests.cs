using System.Numerics;
using Spindle.App.Levels;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.Rendering;

namespace Game.Tests.App;

/// <summary>
/// Built levels with real physics, played through the pointer: each block, one drag turns a hole-to-be or a gap under
/// the ball, and then nothing turns. The ball falls through, the block is cleared and the level can still be won.
/// </summary>
[Collection("Game")]
public sealed class FallThroughTests : IDisposable
{
    private readonly AppWorld _w = new();
    private readonly HeardEvents _heard = new();

    public void Dispose()
    {
        _w.Dispose();
        GameMaster.instance = null;
        BallManager.instance = null;
        RandomPlacer.instance = null;
    }

    [Theory]
    // a bounce on the piece turned under the ball breaks it; the next fall goes through its hole onto spikes that
    // are gone by then
    [InlineData("3", "OPPP", false, 2)]
    // above level 32 with a placer: straight through the gap, the placed objects fall away with the block
    [InlineData("34", "O.LLL", true, 0)]
    public void A_ball_that_falls_through_clears_the_block_and_the_level_completes(string scene, string row, bool placer, int score)
    {
        var level = new LevelDefinition(int.Parse(scene), [row, row], [Color4.FromHex(0x3A86FF)], TurningKind.OnMouseRotater, 200f,
            Spikes: true, Placer: placer);
        _w.Runtime.Scenes.Register(scene, rt => LevelSceneBuilder.Build(rt, level));
        _w.Runtime.LoadScene(scene);
        _w.Frames(2);
        LevelEvents.Of(_w.Runtime).Subscribe(_heard);
        _w.Input.Click(new Vector2(270, 800));
        var firstLayout = RandomPlacer.instance?.instantiatedPrefab.ToList() ?? [];

        float slot = 360f / row.Length;
        for (int block = 0; block < 2; block++)
        {
            Assert.True(WaitFor(() => _heard.Lines.LastOrDefault() == "bounce Opening Object"), string.Join("\n", _heard.Lines));
            _w.Frames(4);
            Turn(-slot);
            Assert.True(WaitFor(() => _heard.Lines.Any(l => l.StartsWith($"cleared Block {block} (FellBelow)"))), string.Join("\n", _heard.Lines));
        }
        Assert.True(WaitFor(() => _heard.Lines.Any(l => l.StartsWith("completed"))), string.Join("\n", _heard.Lines));
        _w.Seconds(2f);

        Assert.DoesNotContain(_heard.Lines, l => l.StartsWith("death"));
        Assert.Equal(0, _w.Runtime.Stats.Get("deaths"));
        Assert.Equal("1", _w.Prefs.GetString(scene));
        Assert.Equal(score, GameMaster.instance!.score);
        Assert.All(firstLayout, o => Assert.False(SceneObject.Exists(o)));
        Assert.Equal(placer, firstLayout.Count > 0);
    }

    /// <summary>Drags the pointer so the tower turns by <paramref name="degrees"/> (the first pressed frame never turns it).</summary>
    private void Turn(float degrees)
    {
        float pixels = degrees / Rotator.TurnDegrees(ScriptedInput.MouseAxisScale, 200f);
        _w.Input.Press(new Vector2(100, 800));
        _w.Frames(1);
        for (float moved = 0; MathF.Abs(moved) < MathF.Abs(pixels);)
        {
            float step = Math.Clamp(pixels - moved, -12f, 12f);
            _w.Input.Hold();
            _w.Input.MoveBy(step, 0);
            _w.Frames(1);
            moved += step;
        }
        _w.Input.Release();
        _w.Frames(1);
    }

    private bool WaitFor(Func<bool> condition)
    {
        for (int i = 0; i < 60 * 20; i++)
        {
            if (condition()) return true;
            _w.Frames(1);
        }
        return condition();
    }
}
