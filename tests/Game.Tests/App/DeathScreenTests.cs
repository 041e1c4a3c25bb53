/*
 * Plays a two-block level to a death and checks what the death panel then offers: going on after a
 * rewarded video, trying again, or the menu. The constructor registers the scenes, loads Start so
 * the advert hook exists, and subscribes one recorder whose lines the tests wait on. DieOnAPiece
 * then loads level 7 and returns once the death is recorded. From there the tests press panel
 * buttons through the pointer and end each video by hand through the callback the hook has kept.
 */
using System.Numerics;
using Spindle.App.Levels;
using Spindle.App.Scenes.Menu;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Game.Tests.App;

/// <summary>
/// A built level with real physics and an advert hook whose rewarded video the test plays: the ball breaks on a deadly
/// plate, and the death panel's choice is made through the pointer.
/// </summary>
[Collection("Game")]
public sealed class DeathScreenTests : IDisposable
{
    private readonly AppWorld _w = new();
    private readonly HeardEvents _heard = new();
    private readonly VideoHook _hook;

    public DeathScreenTests()
    {
        _w.Runtime.Scenes.Register("Start", rt => rt.CreateObject("AdManager").Attach<VideoHook>());
        _w.Runtime.Scenes.Register("Menu", _ => { });
        // Rows of four slots make one slot 360 / 4 = 90 degrees, so the -90 turn in DieOnAPiece
        // moves each row by exactly one slot.
        var level = new LevelDefinition(7, ["OPPP", "OPPP"], [Color4.FromHex(0x3A86FF)], TurningKind.Rotator, 200f, Spikes: true, Placer: false);
        _w.Runtime.Scenes.Register("7", rt => LevelSceneBuilder.Build(rt, level));
        _w.Runtime.LoadScene("Start");
        _w.Frames(1);
        // The cast needs the hook attached by the Start scene, so the load and one frame have to
        // come before it.
        _hook = (VideoHook)AdManager.instance!;
        LevelEvents.Of(_w.Runtime).Subscribe(_heard);
    }

    /// <summary>
    /// The game's instance fields are static and outlive the world, so they are cleared here for
    /// the next test.
    /// </summary>
    public void Dispose()
    {
        _w.Dispose();
        GameMaster.instance = null;
        BallManager.instance = null;
    }

    private static string Text(string id) => Qorv.QORVLocalization.getString(id);

    /// <summary>
    /// Looked up at each use, so after a scene load or a retry it is the screen of the scene then
    /// running.
    /// </summary>
    private DeathScreen Screen => _w.Runtime.FindComponent<DeathScreen>()!;
    private LevelHudParts Hud => Screen.Hud!;

    /// <summary>Opens the level, turns a piece under the ball, lays a deadly plate on it and lets the ball fall.</summary>
    private void DieOnAPiece()
    {
        _w.Runtime.LoadScene("7");
        _w.Frames(2);
        _w.Runtime.Find("Holder")!.Node.Rotation = LevelGeometry.Yaw(-90f);
        // The turn and the plate come before the click, because the click starts the fall.
        DeadlyPad.UnderTheBall(_w.Runtime);
        _w.Input.Click(new Vector2(270, 800));
        WaitFor(() => _heard.Lines.LastOrDefault() == "death on Die");
    }

    /// <summary>
    /// Runs up to 600 frames and tests the condition before each, so one that already holds costs
    /// no frame. The final assert tests it once more and prints the heard events on failure.
    /// </summary>
    private void WaitFor(Func<bool> condition)
    {
        for (int i = 0; i < 600 && !condition(); i++) _w.Frames(1);
        Assert.True(condition(), string.Join(" | ", _heard.Lines));
    }

    [Fact]
    public void A_rewarded_video_lets_the_ball_go_on_from_its_block_once_per_attempt_and_try_again_starts_the_next_attempt()
    {
        DieOnAPiece();
        var ball = BallManager.instance!;
        // The panel is still hidden at the moment of death and must be open 0.6 seconds later.
        Assert.False(Hud.DeathPanel!.ShownSelf);
        _w.Seconds(0.6f);
        Assert.True(Hud.DeathPanel.ShownSelf);
        Assert.Equal((Text("attempt") + " 1", Text("score") + " 0"), (Hud.DeathAttempt!.Text, Hud.DeathScore!.Text));
        Assert.True(Hud.ContinueButton!.Interactable);

        _w.Click(Hud.ContinueButton);
        Assert.Equal(1, _hook.Shows);
        Assert.False(Hud.DeathPanel.ShownSelf);
        // The hook only stored the callback, so the video counts as playing until this call; true
        // reports it as watched to the end.
        _hook.Ended!(true);
        _w.Frames(2);

        // the same attempt goes on: the ball waits above the block, over its opening (the plate it broke on turned away)
        Assert.Same(ball, BallManager.instance);
        Assert.True(ball.Object.ShownSelf);
        Assert.True(ball.rb!.IsKinematic);
        // Identity means the -90 turn made before the death has been undone, which puts the
        // opening back under the ball.
        Assert.Equal(Quaternion.Identity, _w.Runtime.Find("Holder")!.Node.Rotation);
        Assert.InRange(ball.Node.Position.Y - (LevelGeometry.TowerY + LevelGeometry.TopOffset), 1f, 1.5f);
        Assert.Equal(Text("tapcontinue"), GameMaster.instance!.startTxt!.Text);
        // Going on adds a continue but does not take the death back.
        Assert.Equal((1L, 1L), (_w.Runtime.Stats.Get("deaths"), _w.Runtime.Stats.Get("continues")));
        // The ball must hang still for a full second without a bounce; only the next click lets it
        // fall.
        var waiting = ball.Node.Position;
        _w.Seconds(1f);
        Assert.Equal(waiting, ball.Node.Position);
        Assert.DoesNotContain("bounce Opening Object", _heard.Lines);
        _w.Input.Click(new Vector2(270, 800));
        WaitFor(() => _heard.Lines.LastOrDefault() == "bounce Opening Object");

        // a second death in the attempt offers no continue; trying again is attempt 2
        DeadlyPad.UnderTheBall(_w.Runtime);
        // The last line was a bounce, so the first death's line cannot satisfy this wait.
        WaitFor(() => _heard.Lines.LastOrDefault() == "death on Die");
        _w.Seconds(0.6f);
        Assert.True(Hud.DeathPanel.ShownSelf);
        Assert.False(Hud.ContinueButton.Interactable);
        Assert.Equal(Text("continueused"), Hud.ContinueHint!.Text);
        // A press on the greyed button must not reach the hook, so the count of shows stays at 1.
        _w.Click(Hud.ContinueButton);
        Assert.Equal(1, _hook.Shows);
        _w.Click(Hud.RetryButton!);
        _w.Frames(1);
        Assert.NotSame(ball, BallManager.instance);
        Assert.Equal(2, Screen.Attempt);
        // The new attempt has its one continue back, and no further video was shown to get it.
        Assert.True(Screen.ContinuesLeft == 1 && _hook.Shows == 1);
    }

    [Fact]
    public void Without_a_video_continue_waits_greyed_a_skipped_or_silent_video_brings_the_choice_back_and_menu_opens_the_grid()
    {
        // Set before the death, so the panel already opens without a video to offer.
        _hook.Loaded = false;
        DieOnAPiece();
        _w.Seconds(0.6f);
        Assert.False(Hud.ContinueButton!.Interactable);
        Assert.Equal(Text("novideo"), Hud.ContinueHint!.Text);
        Assert.True(_hook.Loads > 0);
        _w.Click(Hud.ContinueButton);
        Assert.Equal(0, _hook.Shows);

        // the panel asks again once a second
        _hook.Loaded = true;
        _w.Seconds(1.1f);
        Assert.True(Hud.ContinueButton.Interactable);
        _w.Click(Hud.ContinueButton);
        _hook.Ended!(false);
        _w.Frames(2);
        Assert.True(Hud.DeathPanel!.ShownSelf);
        // Ending with false brings the panel back and leaves the continue unspent.
        Assert.Equal(1, Screen.ContinuesLeft);

        // a video that never opens is given up
        _w.Click(Hud.ContinueButton);
        Assert.Equal(2, _hook.Shows);
        // Nobody calls the callback this time, so only the timeout can bring the panel back.
        _w.Seconds(DeathScreen.OpenTimeout + 0.2f);
        Assert.True(Hud.DeathPanel.ShownSelf);

        _w.Click(Hud.DeathMenuButton!);
        _w.Frames(1);
        Assert.Equal("Menu", _w.Runtime.ActiveSceneName);
        Assert.True(_w.Runtime.RunState<MenuSceneSource.MenuRequest>().OpenLevelSelection);
        Assert.Equal(0L, _w.Runtime.Stats.Get("continues"));
    }

    /// <summary>An advert hook whose rewarded video the test loads and ends.</summary>
    private sealed class VideoHook : AdManager
    {
        public bool Loaded = true;
        public int Loads, Shows;
        public Action<bool>? Ended;

        public override bool IsRewardedLoaded() => Loaded;

        public override void LoadRewarded() => Loads++;

        /// <summary>
        /// Counts only the shows it accepts, and keeps the callback instead of calling it, so the
        /// test decides when and how the video ends.
        /// </summary>
        public override bool ShowRewarded(Action<bool> ended)
        {
            if (!Loaded) return false;
            Shows++;
            Ended = ended;
            return true;
        }
    }
}
