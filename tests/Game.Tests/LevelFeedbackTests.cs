using System.Numerics;
using Spindle.App.Levels;
using Spindle.App.Levels.Effects;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Game.Tests;

/// <summary>The level's look and feel on a real built level with real physics: the ball is released by a tap and falls.</summary>
[Collection("Game")]
public sealed class LevelFeedbackTests : IDisposable
{
    private readonly GameWorld _w = new();

    public LevelFeedbackTests()
    {
        PresentationSystems.Install(_w.Runtime);
        Menu.activeBall = 0;
    }

    public void Dispose()
    {
        GameMaster.instance = null;
        BallManager.instance = null;
        RandomPlacer.instance = null;
        MenuSceneSourceFlag.Reset();
    }

    private LevelFeedback Load(params string[] blocks)
    {
        var level = new LevelDefinition(5, blocks, [Color4.FromHex(0x3A86FF)], TurningKind.Rotator, 200f, Spikes: true, Placer: false);
        _w.Runtime.Scenes.Register("5", rt => LevelSceneBuilder.Build(rt, level));
        _w.Runtime.LoadScene("5");
        _w.Frames(2);
        return _w.Runtime.FindComponent<LevelFeedback>()!;
    }

    private void Tap()
    {
        _w.Input.Press(new Vector2(270, 500));
        _w.Frames(1);
        _w.Input.Release();
        _w.Frames(1);
    }

    private void FramesUntil(Func<bool> done, int max = 600)
    {
        for (int i = 0; i < max && !done(); i++) _w.Frames(1);
        Assert.True(done(), "condition not reached in time");
    }

    [Fact]
    public void A_bounce_on_the_safe_sector_lays_a_splat_and_squashes_the_ball()
    {
        var fx = Load("OPPP", "OPPP");
        Tap();
        FramesUntil(() => fx.Bounces >= 1);
        Assert.Equal(1, fx.splats!.Active);
        _w.Frames(3);
        Assert.True(fx.squash!.HeightScale < 0.9f, $"height scale {fx.squash.HeightScale}");
    }
}

internal static class MenuSceneSourceFlag
{
    public static void Reset() => Spindle.App.Scenes.Menu.MenuSceneSource.OpenLevelSelectionNext = false;
}
