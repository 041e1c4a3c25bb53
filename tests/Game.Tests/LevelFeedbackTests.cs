/*
 * Plays small levels through the real scene builder and physics, then checks what the player sees:
 * splats, squash, popups, combo, progress bar, stars, confetti and the death flash. Load builds
 * level 5 from block strings and returns its LevelFeedback, Tap releases the ball, and FramesUntil
 * steps the world until a condition holds. The tests run in that order, since the ball rests until
 * it is tapped. Two tests also raise level events by hand, so that the feedback can be checked
 * without steering the ball.
 */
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
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with its own
    /// world, while static fields carry over and are reset separately.
    /// </summary>
    private readonly GameWorld _w = new();

    public LevelFeedbackTests()
    {
        // Installed before Load builds a scene, so the presentation systems are in the runtime by
        // the time the level's first frames run.
        PresentationSystems.Install(_w.Runtime);
        Menu.activeBall = 0;
    }

    /// <summary>
    /// Static state outlives the world of a test and would otherwise reach the next one in the
    /// collection.
    /// </summary>
    public void Dispose() => ClassWideState.Reset();

    /// <summary>
    /// Each string is one block from the top down and each character one slot: 'O' is the safe
    /// opening and 'P' a breakable piece. The level number is fixed at 5, which is why the scene is
    /// "5" and the next level is "6". The two frames let the new scene start before its feedback is
    /// looked up.
    /// </summary>
    private LevelFeedback Load(params string[] blocks)
    {
        var level = new LevelDefinition(5, blocks, [Color4.FromHex(0x3A86FF)], TurningKind.Rotator, 200f, Spikes: true, Placer: false);
        _w.Runtime.Scenes.Register("5", rt => LevelSceneBuilder.Build(rt, level));
        _w.Runtime.LoadScene("5");
        _w.Frames(2);
        return _w.Runtime.FindComponent<LevelFeedback>()!;
    }

    private WinScreen Win => _w.Runtime.FindComponent<WinScreen>()!;
    private LevelProgressBar Bar => _w.Runtime.FindComponent<LevelProgressBar>()!;

    private void Tap()
    {
        _w.Input.Press(new Vector2(270, 500));
        _w.Frames(1);
        _w.Input.Release();
        _w.Frames(1);
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame. It is
    /// tested once more after the loop, so a condition met by the very last frame still passes.
    /// </summary>
    private void FramesUntil(Func<bool> done, int max = 600)
    {
        for (int i = 0; i < max && !done(); i++) _w.Frames(1);
        Assert.True(done(), "condition not reached in time");
    }

    [Fact]
    public void A_bounce_on_the_safe_sector_lays_a_splat_and_squashes_the_ball()
    {
        // Slot 0 decides the first landing: an 'O' there gives a safe bounce, while the next test
        // puts a 'P' there and gets a scoring one.
        var fx = Load("OPPP", "OPPP");
        Tap();
        FramesUntil(() => fx.Bounces >= 1);
        Assert.Equal(1, fx.Splats!.Active);
        _w.Frames(3);
        Assert.True(fx.Squash!.HeightScale < 0.9f, $"height scale {fx.Squash.HeightScale}");
        // A safe bounce clears no block, so the streak stays at zero.
        Assert.Equal(0, fx.Streak);
        // the splat fades out on its own
        FramesUntil(() => fx.Splats.Active == 0 || fx.Bounces > 1);
    }

    [Fact]
    public void A_scoring_bounce_pops_up_its_points_and_the_piece_breaks_with_its_splat()
    {
        var fx = Load("PPPO", "OPPP");
        Tap();
        FramesUntil(() => fx.Bounces >= 1);
        // Popups holds hidden entries as well, so the one in use is found by its shown state.
        var popup = fx.Hud!.Popups.First(p => p!.Object.ShownSelf)!;
        Assert.Equal("+1", popup.Text);
        FramesUntil(() => _w.Audio.Played.Contains("break"));
        Assert.Equal(0, fx.Splats!.Active);
        // One of the six pieces is gone, which is 1/6 or about 0.167.
        Assert.InRange(Bar.Progress, 0.1f, 0.2f);
    }

    [Fact]
    public void Blocks_cleared_in_a_row_show_a_combo_and_the_last_opens_the_win_screen()
    {
        // With one piece in each block, each scoring bounce clears a block, so three bounces give
        // a streak of 3, a score of 3 and a full bar.
        var fx = Load("P", "P", "P");
        Tap();
        FramesUntil(() => fx.Streak >= 2);
        Assert.True(fx.Hud!.Combo!.Object.ShownSelf);
        Assert.EndsWith("×2", fx.Hud.Combo.Text);
        FramesUntil(() => Win.Shown, 900);
        Assert.Equal(3, fx.Streak);
        Assert.Equal(1f, Bar.Progress);
        Assert.Equal("3", fx.Hud.WinScore!.Text);
        Assert.EndsWith(" 3", fx.Hud.WinBest!.Text);
        // Only scene "5" is registered here, so there is no level to go on to; the test that
        // presses this button registers "6" first.
        Assert.Null(fx.Hud.NextButton);
        _w.Frames(10);
        Assert.True(Win.ConfettiBurst!.Visible > 20);
        // the first pass of the level gave its diamond
        Assert.Contains(_w.Log.Messages, m => m.StartsWith("level 5 completed: score 3, best 3, diamonds 1, ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 3)]   // every bounce broke a piece
    [InlineData(1, 2)]   // one of four on the safe sector
    [InlineData(2, 1)]   // two of five
    public void The_stars_tell_how_many_bounces_were_spent_on_the_safe_sector(int safeBounces, int stars)
    {
        var fx = Load("P", "P", "P");
        var opening = _w.Runtime.CreateObject("Opening Object");
        opening.Tag = "Opening";
        // The bounces are raised as events before the tap, so they count as safe ones without the
        // ball moving. The three real bounces come on top: with two raised the reason reads "3 /
        // 5" and one star is earned.
        for (int i = 0; i < safeBounces; i++) LevelEvents.Of(_w.Runtime).RaiseBounce(new BallBounce(opening, Vector3.Zero));
        Tap();
        FramesUntil(() => Win.Shown, 900);
        Assert.Equal(stars, Win.Stars);
        // The earned stars come first: two stars mean earned, earned, missed.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars ? LevelHud.StarEarned : LevelHud.StarMissed), fx.Hud!.WinStarImages.Select(s => s!.Color));
        Assert.StartsWith($"3 / {3 + safeBounces} ", fx.Hud.WinStarsReason!.Text);
    }

    [Fact]
    public void The_confetti_falls_over_the_card_and_behind_everything_on_it()
    {
        var fx = Load("P");
        Tap();
        FramesUntil(() => Win.Shown, 900);
        var panel = _w.Runtime.AllObjects.First(o => o.Name == "LevelCompletePanel");
        var card = panel.Node.FindChild("WinCard")!.Object.Find<UIImage>()!;
        // Gathers the UI elements of the panel's children and grandchildren, leaving out the card
        // and the confetti, which are the two layers being compared with them.
        var content = panel.Node.Children.Select(c => c.Object)
            .Where(o => o.Name is not ("WinCard" or "Confetti"))
            .SelectMany(o => o.Components.Concat(o.Node.Children.SelectMany(c => c.Object.Components)))
            .OfType<UIElement>().ToList();
        // Assert.All passes on an empty list, so without this check a renamed panel part could
        // make the test prove nothing.
        Assert.NotEmpty(content);
        Assert.All(fx.Hud!.Confetti, piece =>
        {
            Assert.True(piece!.SortOrder > card.SortOrder);
            Assert.All(content, e => Assert.True(e.SortOrder > piece.SortOrder, e.Object.Name + " under the confetti"));
        });
    }

    [Fact]
    public void The_win_screen_opens_the_next_level_or_the_level_grid()
    {
        // Registered before Load, because the win screen offers a next button only when there is a
        // next level to open.
        _w.Runtime.Scenes.Register("6", _ => { });
        _w.Runtime.Scenes.Register("Menu", _ => { });
        var fx = Load("P");
        Tap();
        FramesUntil(() => Win.Shown, 900);
        fx.Hud!.NextButton!.Press();
        _w.Frames(1);
        Assert.Equal("6", _w.Runtime.ActiveSceneName);

        // The first button left the level, so it is built again, and the old feedback and HUD are
        // replaced by those of the new scene.
        fx = Load("P");
        Tap();
        FramesUntil(() => Win.Shown, 900);
        fx.Hud!.LevelsButton!.Press();
        _w.Frames(1);
        Assert.Equal("Menu", _w.Runtime.ActiveSceneName);
        // The request is kept in the runtime's run state, which outlasts the scene change, so the
        // menu can read it after loading.
        Assert.True(_w.Runtime.RunState<Spindle.App.Scenes.Menu.MenuSceneSource.MenuRequest>().OpenLevelSelection);
    }

    [Fact]
    public void A_death_shakes_the_view_and_flashes_then_the_death_panel_takes_over_from_the_flash()
    {
        var fx = Load("OPPP", "OPPP");
        // Makes the first landing deadly, although the block strings would give a safe one.
        DeadlyPad.UnderTheBall(_w.Runtime);
        var view = _w.Runtime.FindComponent<CameraView>()!;
        Tap();
        FramesUntil(() => fx.Dead);
        _w.Frames(2);
        Assert.NotEqual(Vector3.Zero, view.ShakeOffset);
        Assert.True(fx.Hud!.FailFlash!.Object.ShownSelf);
        Assert.False(fx.Hud.DeathPanel!.ShownSelf);
        _w.Frames(30);
        // The same component instance shows that the level has not been reloaded behind the death
        // panel.
        Assert.Same(fx, _w.Runtime.FindComponent<LevelFeedback>());
        Assert.True(fx.Hud.DeathPanel.ShownSelf);
        Assert.False(fx.Hud.FailText!.Object.ShownSelf);
        Assert.Equal(Vector3.Zero, view.ShakeOffset);
        Assert.Contains("level 5: the ball broke (score 0)", _w.Log.Messages);
    }

    [Theory]
    [InlineData("points")]
    [InlineData("completion")]
    [InlineData("death")]
    [InlineData("cleared block")]
    public void The_look_follows_the_event_not_the_field_it_used_to_watch(string what)
    {
        // not tapped: nothing of the level moves by itself
        var fx = Load("PPPP", "PPPP");
        var gm = GameMaster.instance!;
        var events = LevelEvents.Of(_w.Runtime);
        // Taken before the field action runs, since the "cleared block" case removes this block
        // from the list and its event still has to name it.
        var first = gm.blocks[0];
        (Action Field, Action Raise, Func<bool> Shows) Case(Action field, Action raise, Func<bool> shows) => (field, raise, shows);
        // Each case pairs a direct change of state with the event for it and a test of the look.
        // The event values differ from the game's own where possible: completion carries score 7
        // while nothing has been scored, so a "7" on the screen can only come from the event. One
        // of two blocks cleared gives a progress of 0.5.
        var (field, raise, shows) = what switch
        {
            "points" => Case(() => gm.score = 5, () => events.RaisePointsScored(new PointsScored(5, 5, 0, 0)),
                () => fx.Hud!.Popups.Any(p => p!.Object.ShownSelf && p.Text == "+5")),
            "completion" => Case(() => gm.lvlCompletePanel!.SetShown(true), () => events.RaiseLevelCompletion(new LevelCompletion("5", 7)),
                () => Win.Shown && fx.Hud!.WinScore!.Text == "7"),
            "death" => Case(() => BallManager.instance!.Object.SetShown(false), () => events.RaiseDeath(new BallDeath(gm.baseBlock!, Vector3.Zero)),
                () => fx.Dead && fx.Hud!.FailFlash!.Object.ShownSelf),
            "cleared block" => Case(() => gm.blocks.RemoveAt(0), () => events.RaiseBlockClear(new BlockClear(first, BlockClearCause.PiecesBroken, 1)),
                () => Bar.Progress == 0.5f),
            _ => throw new ArgumentException(what),
        };
        field();
        _w.Frames(3);
        // The changed field alone must show nothing, even after some frames in which polling code
        // would have seen it.
        Assert.False(shows());
        raise();
        _w.Frames(3);
        Assert.True(shows());
    }
}
