/*
 * Checks which level events the game raises, in what order, and how listeners are served. Some
 * tests build a level and let real physics drop the ball; others use a small fixture and queue
 * contacts that a runtime system delivers in the next physics step. In both, a HeardEvents
 * listener subscribed to the runtime's LevelEvents records lines that are compared with the
 * expected ones. The tap that starts play comes after the subscription, so "start Tower" is the
 * first line heard.
 */
using System.Numerics;
using Spindle.App.Levels;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Rendering;

namespace Game.Tests;

/// <summary>The level events the game raises, heard from real contacts: built levels with real physics, and the small fixture's fed contacts.</summary>
[Collection("Game")]
public sealed class LevelEventsTests : IDisposable
{
    private readonly GameWorld _w = new();
    private readonly HeardEvents _heard = new();

    public LevelEventsTests()
    {
        PresentationSystems.Install(_w.Runtime);
        Menu.activeBall = 0;
        // The subscription belongs to the runtime's events and not to a scene, so it goes on
        // hearing after the level is reloaded.
        LevelEvents.Of(_w.Runtime).Subscribe(_heard);
    }

    public void Dispose() => ClassWideState.Reset();

    /// <summary>
    /// Each string is one block and each letter one slot of it. The level gets two frames to set
    /// itself up before the tap starts play.
    /// </summary>
    private void Build(params string[] blocks)
    {
        var level = new LevelDefinition(5, blocks, [Color4.FromHex(0x3A86FF)], TurningKind.Rotator, 200f, Spikes: true, Placer: false);
        _w.Runtime.Scenes.Register("5", rt => LevelSceneBuilder.Build(rt, level));
        _w.Runtime.LoadScene("5");
        _w.Frames(2);
        _w.Tap();
    }

    /// <summary>
    /// Steps until the condition holds, at most max frames. The condition is checked once more at
    /// the end, and a timeout reports the lines heard so far.
    /// </summary>
    private void FramesUntil(Func<bool> done, int max = 900)
    {
        for (int i = 0; i < max && !done(); i++) _w.Frames(1);
        Assert.True(done(), "condition not reached in time; heard: " + string.Join(" | ", _heard.Lines));
    }

    [Fact]
    public void A_level_played_by_its_physics_tells_every_bounce_point_break_cleared_block_combo_and_the_completion_in_order()
    {
        // With a single piece per block, each landing clears a whole block, so two bounces finish
        // the level and the second clear in a row gives "combo 2".
        Build("P", "P");
        FramesUntil(() => _heard.Lines.Any(l => l.StartsWith("completed", StringComparison.Ordinal)));
        Assert.Equal([
            "start Tower",
            "bounce Piece 0", "points +1 = 1", "break Piece 0", "cleared Block 0 (PiecesBroken), 1 left",
            "bounce Piece 0", "points +1 = 2", "break Piece 0", "cleared Block 1 (PiecesBroken), 0 left", "combo 2",
            "completed 5, score 2",
        ], _heard.Lines);
        Assert.Equal(1, _w.Runtime.Stats.Get("levels_completed"));
    }

    [Fact]
    public void A_deadly_landing_tells_one_death_and_a_level_tried_again_starts_anew()
    {
        Build("OPPP", "OPPP");
        DeadlyPad.UnderTheBall(_w.Runtime);
        // Counted while the first level is loaded, so it includes the level's own listeners as
        // well as this test's; the count after the reload must match it.
        int listeners = LevelEvents.Of(_w.Runtime).ListenerCount;
        FramesUntil(() => _heard.Lines.Contains("death on Die"));
        var ball = _w.Runtime.FindComponent<BallManager>()!;
        // The extra time gives a second death event the chance to show up before the lines are
        // compared.
        _w.Seconds(0.6f);
        // the level waits on its death panel; "Try again" reloads it
        Assert.Equal(["start Tower", "death on Die"], _heard.Lines);
        Assert.Same(ball, _w.Runtime.FindComponent<BallManager>());
        _w.Runtime.Find("RetryButton")!.Find<Spindle.Platform.UI.UIButton>()!.Press();
        _w.Frames(1);
        // A different BallManager shows that the scene was really rebuilt and not just continued.
        Assert.NotSame(ball, _w.Runtime.FindComponent<BallManager>());
        // the old level's look left with it: the new one listens in its place, nothing hears twice
        _w.Frames(1);
        Assert.Equal(listeners, LevelEvents.Of(_w.Runtime).ListenerCount);
        _w.Tap();
        Assert.Equal("start Tower", _heard.Lines.Last());
    }

    /// <summary>
    /// Makes a separate world for the tests that feed contacts by hand. Composing it resets
    /// class-wide state, so the fixture must be built after the world and the one from the
    /// constructor is left unused.
    /// </summary>
    private static (GameWorld, LevelFixture, HeardEvents) Fixture()
    {
        var w = new GameWorld();
        var f = new LevelFixture(w);
        var heard = new HeardEvents();
        LevelEvents.Of(w.Runtime).Subscribe(heard);
        w.Tap();
        return (w, f, heard);
    }

    [Theory]
    [InlineData("Diamond", "points +1 = 1, diamonds +1 = 1", "Diamond")]
    [InlineData("ExtraPoint", "points +2 = 2", "Points")]
    public void Leaving_a_pick_up_breaks_the_piece_below_and_takes_it(string tag, string points, string kind)
    {
        var (w, f, heard) = Fixture();
        var pickup = f.Runtime.CreateObject(tag, f.Holder);
        pickup.Tag = tag;
        pickup.Attach<getDownObject>();
        w.Frames(1);
        // The piece below is assigned by hand; P1 is the one the expected lines show breaking,
        // after the points and before the pick-up itself.
        pickup.Find<getDownObject>()!.belowGO = f.Piece(0, "P1");
        w.Begin(f.BallObject, pickup);
        // A landing is a begin followed by an end, and each call steps two frames so the contact
        // is delivered before the next one is queued.
        w.End(f.BallObject, pickup);
        Assert.Equal(["start Tower", "bounce " + tag, points, "break P1", $"pick-up {tag} ({kind})"], heard.Lines);
    }

    [Theory]
    [InlineData(false, "combo 2")]
    [InlineData(true, null)]
    public void Blocks_cleared_in_a_row_make_a_combo_unless_the_ball_bounced_on_an_opening_between(bool opening, string? combo)
    {
        var (w, f, heard) = Fixture();
        // Breaking P0 and P1 clears block 0, which brings the streak to one and makes block 1 the
        // current block.
        foreach (var name in new[] { "P0", "P1" })
        {
            var piece = f.Piece(0, name);
            w.Begin(f.BallObject, piece);
            w.End(f.BallObject, piece);
        }
        if (opening)
        {
            // an opening of the block now current (block 0's went with it)
            var safe = f.Runtime.CreateObject("Opening Object", f.Block(1));
            safe.Tag = "Opening";
            w.Begin(f.BallObject, safe);
            w.End(f.BallObject, safe);
        }
        // Breaking this piece clears block 1. Without the opening the streak goes from 1 to 2 and
        // a combo is told; with it the streak starts over and ends at 1.
        var last = f.Piece(1, "P0");
        w.Begin(f.BallObject, last);
        w.End(f.BallObject, last);
        Assert.Equal(opening ? 1 : 2, LevelEvents.Of(w.Runtime).Streak);
        // A null combo stands for no combo line at all, so the expected list is then empty.
        Assert.Equal(combo is null ? [] : [combo], heard.Lines.Where(l => l.StartsWith("combo", StringComparison.Ordinal)));
        Assert.Equal(["cleared Block 0 (PiecesBroken), 1 left", "cleared Block 1 (PiecesBroken), 0 left"],
            heard.Lines.Where(l => l.StartsWith("cleared", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_neither_the_game_nor_the_other_listeners_miss_anything()
    {
        var w = new GameWorld();
        var f = new LevelFixture(w);
        var events = LevelEvents.Of(w.Runtime);
        // The throwing listener subscribes first, so its exception comes before the recording
        // listener has its turn at the same event.
        events.Subscribe(new Throwing());
        var heard = new HeardEvents();
        events.Subscribe(heard);
        w.Tap();
        var piece = f.Piece(0, "P0");
        w.Begin(f.BallObject, piece);
        w.End(f.BallObject, piece);
        // The score, its text and the broken piece show that the game's own handling of the
        // landing ran to its end despite the exception.
        Assert.Equal((1, "1"), (f.Gm.score, f.Gm.scoreTxt!.Text));
        Assert.False(SceneObject.Exists(piece));
        Assert.Equal(["start Tower", "bounce P0", "points +1 = 1", "break P0"], heard.Lines);
        Assert.Equal(["level event points: Throwing failed: InvalidOperationException: boom"], w.Errors.Where(l => l.StartsWith("level event", StringComparison.Ordinal)));

        events.Unsubscribe(heard);
        w.Begin(f.BallObject, f.Opening);
        // Four lines were heard before the listener was removed, and a further contact must leave
        // that number as it is.
        Assert.Equal(4, heard.Lines.Count);
    }

    private sealed class Throwing : ILevelEventListener
    {
        /// <summary>
        /// Only this callback is implemented, the others falling back on the interface's defaults,
        /// so one landing logs exactly one failure.
        /// </summary>
        public void OnPointsScored(in PointsScored e) => throw new InvalidOperationException("boom");
    }
}
