/*
 * Drives the rules of play on the hand-built level by feeding the start and end of contacts
 * between the ball and chosen objects. A contact's start scores and bounces, its end breaks the
 * piece, and an emptied block leads to the next block or to completion. Many tests go through
 * Started, which taps once because contacts are ignored before that. Effects with a delay, such as
 * the reload, the holder's move and the win panel, are checked by stepping the world's time to
 * either side of the moment.
 */
using System.Numerics;
using Spindle.Game;
using Spindle.Platform.Engine;

namespace Game.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which these need because GameMaster,
/// BallManager, RandomPlacer and AdManager are reached through static instances.
/// </summary>
[Collection("Game")]
public sealed class LevelLoopTests
{
    /// <summary>
    /// Returns a level that has already been tapped; tests about the time before the tap, or about
    /// values stored before loading, build the world themselves.
    /// </summary>
    private static (GameWorld, LevelFixture) Started(string scene = "7", bool placer = false)
    {
        var w = new GameWorld();
        var f = new LevelFixture(w, scene, placer);
        w.Tap();
        return (w, f);
    }

    [Fact]
    public void Contacts_are_ignored_until_the_first_tap_releases_the_ball()
    {
        var w = new GameWorld();
        var f = new LevelFixture(w);
        Assert.True(f.Ball.rb!.IsKinematic);
        Assert.Equal("0", f.Gm.scoreTxt!.Text);
        Assert.Equal("best 0", f.Gm.bestScoreTxt!.Text);
        // The same contact is fed before and after the tap, so the tap is the only difference
        // between no score and one point.
        w.Begin(f.BallObject, f.Piece(0, "P0"));
        Assert.Equal(0, f.Gm.score);

        w.Tap();
        Assert.True(f.Gm.gameStarted);
        Assert.True(f.Ball.move);
        Assert.False(f.Ball.rb.IsKinematic);
        Assert.False(f.Gm.startTxt!.Object.ShownSelf);
        w.Begin(f.BallObject, f.Piece(0, "P0"));
        Assert.Equal(1, f.Gm.score);
    }

    [Fact]
    public void A_bounce_on_a_piece_scores_one_and_breaks_it_when_the_ball_leaves()
    {
        var (w, f) = Started();
        var piece = f.Piece(0, "P0");
        w.Begin(f.BallObject, piece);
        Assert.Equal(1, f.Gm.score);
        Assert.Equal("1", f.Gm.scoreTxt!.Text);
        // The bounce sets an upward speed of 5 and does not depend on the speed of the ball before
        // it.
        Assert.Equal(new Vector3(0, 5f, 0), f.Ball.rb!.Velocity, new ToleranceComparer(1e-4f));
        Assert.Equal(new[] { "step" }, w.Audio.Played);
        // Touching only scores; the piece has to last until the ball leaves it.
        Assert.True(SceneObject.Exists(piece));
        Assert.Equal(0, w.Prefs.GetInt("DiamondScore"));
        // GetInt gives 0 for a missing key as well, so this check shows that the zero was really
        // stored.
        Assert.True(w.Prefs.HasKey("DiamondScore"));

        w.End(f.BallObject, piece);
        Assert.False(SceneObject.Exists(piece));
        Assert.DoesNotContain(piece, f.Block(0).Find<BlockScript>()!.destroyedBlocks);
        Assert.NotNull(f.Runtime.Find("blockDestroy"));
        // The break effect is still there right after the break and is gone once a little more
        // than a second has passed.
        w.Seconds(1.1f);
        Assert.Null(f.Runtime.Find("blockDestroy"));
    }

    [Theory]
    [InlineData("ExtraPoint", 2, 0, "extraPoint")]
    [InlineData("Diamond", 1, 1, null)]
    public void A_pick_up_scores_and_leaving_it_breaks_the_piece_below(string tag, int points, int diamonds, string? sound)
    {
        var (w, f) = Started();
        var below = f.Piece(0, "P1");
        var pickup = f.Runtime.CreateObject(tag, f.Holder);
        pickup.Tag = tag;
        pickup.Attach<getDownObject>().belowGO = below;
        w.Frames(1);
        // Set again after the frame, so that the link is the wanted one when the contact comes,
        // whatever the component did in its first frame.
        pickup.Find<getDownObject>()!.belowGO = below;

        // Blanked so that the later check proves the contact writes the text, even for an extra
        // point, where the count stays 0.
        f.Gm.diamondScoreTxt!.Text = "";
        w.Begin(f.BallObject, pickup);
        Assert.Equal(points, f.Gm.score);
        Assert.Equal(diamonds, f.Gm.diamondScore);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(diamonds, w.Prefs.GetInt("DiamondScore", -1));
        Assert.Equal(diamonds.ToString(), f.Gm.diamondScoreTxt!.Text);
        Assert.Equal(points.ToString(), f.Gm.scoreTxt!.Text);
        // The preferences start empty, so the first points are also the best score: 2 for an extra
        // point, 1 for a diamond.
        Assert.Equal((points, "best " + points), (w.Prefs.GetInt("BestScore"), f.Gm.bestScoreTxt!.Text));
        Assert.Equal(sound is null ? Array.Empty<string>() : new[] { sound }, w.Audio.Played);

        w.End(f.BallObject, pickup);
        Assert.False(SceneObject.Exists(pickup));
        Assert.False(SceneObject.Exists(below));
        // P1 was taken off the block's list with the pick-up above it, which leaves P0.
        Assert.Single(f.Block(0).Find<BlockScript>()!.destroyedBlocks);
    }

    [Fact]
    public void With_two_overlapping_contacts_only_the_first_scores_and_the_first_end_breaks()
    {
        var (w, f) = Started();
        var p0 = f.Piece(0, "P0");
        var p1 = f.Piece(0, "P1");
        w.Begin(f.BallObject, p0);
        // A falling speed is put in by hand, so a second bounce would show: it would turn -3 into
        // 5.
        f.Ball.rb!.Velocity = new Vector3(0, -3, 0);
        w.Begin(f.BallObject, p1);
        Assert.Equal(1, f.Gm.score);
        Assert.Equal(-3f, f.Ball.rb.Velocity.Y, 3);

        // The end of a contact is not matched to the piece that scored. The first end breaks the
        // piece it names, here P1, and clears isCollided, so the later end for P0 finds nothing to
        // do.
        w.End(f.BallObject, p1);
        Assert.False(SceneObject.Exists(p1));
        Assert.False(f.Ball.isCollided);
        w.End(f.BallObject, p0);
        Assert.True(SceneObject.Exists(p0));
    }

    [Fact]
    public void An_opening_bounces_with_a_fixed_extra_lift_and_breaks_nothing()
    {
        var (w, f) = Started();
        var opening = f.Opening;
        w.Begin(f.BallObject, opening);
        // The noise is sampled at one fixed point, so the extra lift is the same on each run.
        Assert.Equal(5f + Noise.Perlin(100, 100), f.Ball.rb!.Velocity.Y, 4);
        Assert.Equal(0, f.Gm.score);
        // An opening does not set the flag, and so the end of this contact has nothing to break.
        Assert.False(f.Ball.isCollided);
        Assert.Equal(new[] { "step" }, w.Audio.Played);
        w.End(f.BallObject, opening);
        // Leaves time for anything delayed before checking that the opening is still there, at its
        // own height, with both pieces on the list.
        w.Seconds(1f);
        Assert.True(SceneObject.Exists(opening));
        Assert.Equal(0f, opening.Node.LocalPosition.Y, 3);
        Assert.Equal(2, f.Block(0).Find<BlockScript>()!.destroyedBlocks.Count);
    }

    [Fact]
    public void A_deadly_contact_hides_the_ball_and_reloads_the_level_after_half_a_second()
    {
        var (w, f) = Started();
        // The reload replaces the game master, so comparing instances shows whether it has
        // happened: not after 0.4 seconds, but by 0.6.
        var oldGm = f.Gm;
        w.Begin(f.BallObject, f.Block(1).Node.FindChild("TopSpikes")!.Object);
        Assert.False(f.BallObject.ShownSelf);
        Assert.NotNull(f.Runtime.Find("ballPieces"));
        Assert.Contains("brickBreak", w.Audio.Played);
        Assert.Equal(1, w.Runtime.Stats.Get("deaths"));
        w.Seconds(0.4f);
        Assert.Same(oldGm, GameMaster.instance);
        w.Seconds(0.2f);
        Assert.NotSame(oldGm, GameMaster.instance);
        Assert.Equal("7", f.Runtime.ActiveSceneName);
        Assert.False(GameMaster.instance!.gameStarted);
        // The count lives in the runtime's stats, so it outlasts the reload, and the reload does
        // not count the death again.
        Assert.Equal(1, w.Runtime.Stats.Get("deaths"));
    }

    [Fact]
    public void Clearing_a_block_moves_the_holder_to_33_resets_its_rotation_and_lays_out_the_next_block()
    {
        var (w, f) = Started(placer: true);
        var placer = RandomPlacer.instance!;
        // A copy, because the placer's list holds other objects once the next block is laid out.
        var firstLayout = placer.instantiatedPrefab.ToList();
        Assert.Equal(2, firstLayout.Count);
        // Turned by 70 degrees so that the reset to no rotation can be seen.
        f.Holder.Node.RotateWorld(new Vector3(0, 70, 0));
        var block1 = f.Block(1);

        // Leaving P1 empties the block's list, and that removes block 0 and makes block 1 the
        // current one within the same call.
        foreach (var name in new[] { "P0", "P1" })
        {
            var p = f.Piece(0, name);
            w.Begin(f.BallObject, p);
            w.End(f.BallObject, p);
        }
        Assert.Null(f.Runtime.Find("Block 0"));
        Assert.Equal(new[] { block1 }, f.Gm.blocks);
        // The spikes of a block go when it becomes the current one, as the ball would otherwise
        // die on its first landing there.
        Assert.Null(block1.Node.FindChild("TopSpikes"));
        Assert.Equal(Quaternion.Identity, f.Holder.Node.Rotation);
        // The turn is undone at once, but the holder needs time to travel from 40 to 33.
        w.Seconds(0.3f);
        Assert.Equal(33f, f.Holder.Node.Position.Y, 3);
        Assert.Equal(0f, f.Holder.Node.Position.X, 3);

        // Block 1 has a single location, so one object is laid out. The objects of the first
        // layout are off the list, yet they still exist in the scene.
        Assert.Single(placer.instantiatedPrefab);
        var placed = placer.instantiatedPrefab[0];
        Assert.DoesNotContain(placed, firstLayout);
        Assert.Same(f.Holder.Node, placed.Node.Parent);
        Assert.All(firstLayout, o => Assert.True(SceneObject.Exists(o)));
        Assert.False(f.Gm.lvlCompletePanel!.ShownSelf);
    }

    [Fact]
    public void The_last_block_completes_the_level_stores_it_and_asks_for_the_advert()
    {
        var (w, f) = Started();
        var hook = f.Runtime.CreateObject("Hook").Attach<RecordingAdHook>();
        AdManager.instance = hook;
        // A stored "0" means the level has not been passed, and completion must turn it into "1".
        w.Prefs.SetString("7", "0");
        foreach (var (block, name) in new[] { (0, "P0"), (0, "P1") })
        {
            var p = f.Piece(block, name);
            w.Begin(f.BallObject, p);
            w.End(f.BallObject, p);
        }
        // Lets the move that follows the first block finish, so it cannot disturb the height set
        // next.
        w.Seconds(0.3f);
        // Clearing the last block must not send the holder to 33, and a height of 50 makes any
        // such move visible.
        f.Holder.Node.Position = new Vector3(0, 50, 0);
        var last = f.Piece(1, "P0");
        w.Begin(f.BallObject, last);
        w.End(f.BallObject, last);
        Assert.Empty(f.Gm.blocks);
        float y = 50f;
        // The panel opens between 0.4 and 0.6 seconds after the last piece breaks.
        w.Seconds(0.4f);
        Assert.False(f.Gm.lvlCompletePanel!.ShownSelf);
        w.Seconds(0.2f);
        Assert.True(f.Gm.lvlCompletePanel.ShownSelf);
        Assert.Equal("level 7 pass", f.Gm.lvlCompletedTxt!.Text);
        Assert.Equal("1", w.Prefs.GetString("7"));
        Assert.Equal(1, hook.Calls);
        Assert.Equal(1, w.Runtime.Stats.Get("levels_completed"));
        Assert.Contains("complete", w.Audio.Played);
        Assert.Equal(y, f.Holder.Node.Position.Y, 3);

        // deadly contacts and breaks no longer count
        var gm = f.Gm;
        // BaseBlock is deadly, but after completion touching it must not hide the ball, count a
        // death or play the breaking sound.
        w.Begin(f.BallObject, f.Runtime.Find("BaseBlock")!);
        Assert.True(f.BallObject.ShownSelf);
        Assert.Equal(0, w.Runtime.Stats.Get("deaths"));
        Assert.DoesNotContain("brickBreak", w.Audio.Played);
        // Longer than the half second of the reload, so a reload set off by that contact would
        // have replaced the game master by now.
        w.Seconds(0.6f);
        Assert.Same(gm, GameMaster.instance);
        // The hook is static and would otherwise be called by later tests.
        AdManager.instance = null;
    }

    [Fact]
    public void Completion_without_an_advert_hook_still_completes()
    {
        // Cleared before the level starts, in case another test left a hook behind.
        AdManager.instance = null;
        var (w, f) = Started();
        foreach (var (block, name) in new[] { (0, "P0"), (0, "P1"), (1, "P0") })
        {
            var p = f.Piece(block, name);
            w.Begin(f.BallObject, p);
            w.End(f.BallObject, p);
        }
        w.Seconds(0.6f);
        Assert.True(f.Gm.lvlCompletePanel!.ShownSelf);
        Assert.DoesNotContain(w.Errors, e => !e.StartsWith("QORVMSG"));
    }

    [Fact]
    public void The_best_score_changes_only_on_a_strictly_greater_score()
    {
        var w = new GameWorld();
        // Stored before the level is built, because the game master reads the best score when it
        // starts.
        w.Prefs.SetInt("BestScore", 1);
        var f = new LevelFixture(w);
        w.Tap();
        Assert.Equal("best 1", f.Gm.bestScoreTxt!.Text);
        // A marker text: if an equal score rewrote the best score, the text would change even
        // though the number stayed 1. The second piece brings the score to 2, which is greater,
        // and only then is it written.
        f.Gm.bestScoreTxt.Text = "unchanged";
        var p0 = f.Piece(0, "P0");
        w.Begin(f.BallObject, p0);
        Assert.Equal("unchanged", f.Gm.bestScoreTxt.Text);
        Assert.Equal(1, w.Prefs.GetInt("BestScore"));
        w.End(f.BallObject, p0);
        w.Begin(f.BallObject, f.Piece(0, "P1"));
        Assert.Equal("best 2", f.Gm.bestScoreTxt.Text);
        Assert.Equal(2, w.Prefs.GetInt("BestScore"));
    }

    [Fact]
    public void Above_level_32_only_a_piece_under_a_placed_object_breaks()
    {
        var (w, f) = Started("33", placer: true);
        var placer = RandomPlacer.instance!;
        // Clears what the placer laid out, so the one object added below is the only thing that
        // can allow a break.
        foreach (var o in placer.instantiatedPrefab) f.Runtime.Destroy(o);
        placer.instantiatedPrefab.Clear();
        var p0 = f.Piece(0, "P0");
        var p1 = f.Piece(0, "P1");
        var extra = f.Runtime.CreateObject("ExtraPoint", f.Holder);
        extra.Tag = "ExtraPoint";
        var link = extra.Attach<getDownObject>();
        w.Frames(1);
        link.belowGO = p1;
        // Listed by hand, because past level 32 a piece breaks only if an object on this list is
        // linked to it.
        placer.instantiatedPrefab.Add(extra);

        w.Begin(f.BallObject, p0);
        w.End(f.BallObject, p0);
        // P0 has nothing placed on it, so the bounce leaves it standing and on its block's list.
        Assert.True(SceneObject.Exists(p0));
        Assert.Equal(2, f.Block(0).Find<BlockScript>()!.destroyedBlocks.Count);

        w.Begin(f.BallObject, p1);
        w.End(f.BallObject, p1);
        Assert.False(SceneObject.Exists(p1));
        // The placed object goes together with the piece, from the scene as well as from the list,
        // although the ball only touched the piece.
        Assert.False(SceneObject.Exists(extra));
        Assert.Empty(placer.instantiatedPrefab);
        Assert.NotNull(f.Runtime.Find("extraPointDestroy"));
        Assert.Equal(new[] { p0 }, f.Block(0).Find<BlockScript>()!.destroyedBlocks);
    }

    /// <summary>
    /// The cases 32 and 33 sit on either side of the limit, and 7 and 40 lie well inside each
    /// range.
    /// </summary>
    [Theory]
    [InlineData("7", true)]
    [InlineData("32", true)]
    [InlineData("33", false)]
    [InlineData("40", false)]
    public void Up_to_level_32_leaving_a_piece_breaks_it_and_past_it_only_one_under_a_placed_object(string level, bool breaks)
    {
        var (w, f) = Started(level, placer: true);
        var placer = RandomPlacer.instance!;
        foreach (var o in placer.instantiatedPrefab) f.Runtime.Destroy(o);
        placer.instantiatedPrefab.Clear();
        var piece = f.Piece(0, "P0");
        w.Begin(f.BallObject, piece);
        w.End(f.BallObject, piece);
        // The scene and the block's list must agree: a broken piece is gone from both, and an
        // unbroken one is still in both.
        Assert.Equal(breaks, !SceneObject.Exists(piece));
        Assert.Equal(breaks, !f.Block(0).Find<BlockScript>()!.destroyedBlocks.Contains(piece));
    }

    [Theory]
    [InlineData("32", false)]
    [InlineData("33", true)]
    public void Past_level_32_a_pick_up_over_the_next_blocks_piece_takes_it_off_that_blocks_list(string level, bool offNextList)
    {
        // the current block has lost its own "P0": only the next block's piece of that name is left below the pick-up
        var (w, f) = Started(level);
        var current = f.Block(0).Find<BlockScript>()!.destroyedBlocks;
        var next = f.Block(1).Find<BlockScript>()!.destroyedBlocks;
        // Taken off the list only, while the object stays in the scene, so a match by name can no
        // longer succeed in the current block.
        current.Remove(f.Piece(0, "P0"));
        var below = f.Piece(1, "P0");
        var pickup = f.Runtime.CreateObject("Diamond", f.Holder);
        pickup.Tag = "Diamond";
        pickup.Attach<getDownObject>();
        w.Frames(1);
        // Linked after the frame to the piece in block 1, as if the pick-up hung over a hole in
        // the block above.
        pickup.Find<getDownObject>()!.belowGO = below;
        int nextCount = next.Count;

        w.Begin(f.BallObject, pickup);
        w.End(f.BallObject, pickup);

        Assert.False(SceneObject.Exists(below));
        // up to level 32 only the current block's list is looked at
        Assert.Equal(offNextList, !next.Contains(below));
        // The next block lists one piece. At level 33 the count drops to 0; at level 32 it stays 1
        // although the piece itself is destroyed.
        Assert.Equal(offNextList ? nextCount - 1 : nextCount, next.Count);
        Assert.Equal([f.Piece(0, "P1")], current);
    }

    [Fact]
    public void Up_to_level_32_what_was_placed_on_a_broken_piece_goes_with_it_instead_of_hanging_in_the_air()
    {
        var (w, f) = Started("7", placer: true);
        var placer = RandomPlacer.instance!;
        var (onIt, elsewhere) = (placer.instantiatedPrefab[0], placer.instantiatedPrefab[1]);
        var piece = f.Piece(0, "P0");
        // Links the first placed object to the piece by hand, as no real fall or search decides
        // here what lies on what.
        onIt.Find<getDownObject>()!.belowGO = piece;
        w.Begin(f.BallObject, piece);
        w.End(f.BallObject, piece);
        Assert.False(SceneObject.Exists(piece));
        Assert.False(SceneObject.Exists(onIt));
        // Only the object linked to the broken piece leaves the list; the other one keeps its
        // place.
        Assert.Equal(new[] { elsewhere }, placer.instantiatedPrefab);
        Assert.True(SceneObject.Exists(elsewhere));
    }

    /// <summary>
    /// A missing value and a stored "0" both count as not yet passed; only "1" holds back the
    /// diamond.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData("0", 1)]
    [InlineData("1", 0)]
    public void A_first_pass_gives_one_diamond_and_a_level_passed_before_gives_none(string? stored, int diamonds)
    {
        var (w, f) = Started();
        var heard = new HeardEvents();
        LevelEvents.Of(w.Runtime).Subscribe(heard);
        // Set in both places because the game master is already running: the preferences hold the
        // stored count and the field the one it adds to. A first pass then gives 5.
        w.Prefs.SetInt("DiamondScore", 4);
        f.Gm.diamondScore = 4;
        if (stored is not null) w.Prefs.SetString("7", stored);
        foreach (var (block, name) in new[] { (0, "P0"), (0, "P1"), (1, "P0") })
        {
            var p = f.Piece(block, name);
            w.Begin(f.BallObject, p);
            w.End(f.BallObject, p);
        }
        w.Seconds(0.6f);
        Assert.True(f.Gm.lvlCompletePanel!.ShownSelf);
        Assert.Equal(4 + diamonds, w.Prefs.GetInt("DiamondScore"));
        Assert.Equal((4 + diamonds).ToString(), f.Gm.diamondScoreTxt!.Text);
        Assert.Equal("1", w.Prefs.GetString("7"));
        // Three pieces at one point each give the score of 3, and the event is raised whether or
        // not a diamond was given.
        Assert.Contains("completed 7, score 3", heard.Lines);
    }

    [Fact]
    public void While_a_piece_is_touched_the_end_of_a_contact_with_anything_but_a_breakable_breaks_nothing()
    {
        var (w, f) = Started();
        var piece = f.Piece(0, "P0");
        var opening = f.Opening;
        var plain = f.Runtime.CreateObject("Plain", f.Holder);
        w.Begin(f.BallObject, piece);
        // The opening and the untagged object start and end their contacts while the piece still
        // holds isCollided. Neither may break, nor clear the flag, or leaving the piece afterwards
        // would no longer break it.
        foreach (var other in new[] { opening, plain })
        {
            w.Begin(f.BallObject, other);
            w.End(f.BallObject, other);
            Assert.True(SceneObject.Exists(other), other.Name);
            Assert.True(f.Ball.isCollided, other.Name);
        }
        Assert.Null(f.Runtime.Find("blockDestroy"));
        w.End(f.BallObject, piece);
        Assert.False(SceneObject.Exists(piece));
        Assert.False(f.Ball.isCollided);
    }

    [Fact]
    public void A_pick_up_with_nothing_below_and_a_piece_after_the_last_block_break_nothing_else()
    {
        var (w, f) = Started();
        var block0 = f.Block(0);
        var pieces = block0.Find<BlockScript>()!.destroyedBlocks;
        var p1 = f.Piece(0, "P1");
        // Makes a pick-up, checks that it found nothing below it, and lets the ball touch and
        // leave it once.
        SceneObject PickUp()
        {
            var pickup = f.Runtime.CreateObject("Diamond", f.Holder);
            pickup.Tag = "Diamond";
            pickup.Attach<getDownObject>();
            w.Frames(1);
            Assert.Null(pickup.Find<getDownObject>()!.belowGO);
            w.Begin(f.BallObject, pickup);
            w.End(f.BallObject, pickup);
            return pickup;
        }

        var first = PickUp();
        Assert.False(SceneObject.Exists(first));
        // Only the pick-up itself is gone; the block keeps both pieces in their order.
        Assert.Equal(new[] { f.Piece(0, "P0"), p1 }, pieces);

        // with the block's list emptied elsewhere, leaving a pick-up still runs the completion check
        pieces.Clear();
        PickUp();
        // The pick-up broke no piece, yet leaving it found the list empty and so block 0 was
        // removed and block 1 became the last.
        Assert.False(SceneObject.Exists(block0));
        Assert.Single(f.Gm.blocks);

        var last = f.Piece(1, "P0");
        w.Begin(f.BallObject, last);
        w.End(f.BallObject, last);
        Assert.Empty(f.Gm.blocks);
        // A breakable object when no block is left: leaving it must not fail on the empty block
        // list, and the object stays.
        var stray = f.Runtime.CreateObject("Stray");
        stray.Tag = "Destroy";
        w.Begin(f.BallObject, stray);
        w.End(f.BallObject, stray);
        Assert.True(SceneObject.Exists(stray));
        // Only error lines that start with this prefix are let through; any other line fails the
        // test.
        Assert.DoesNotContain(w.Errors, e => !e.StartsWith("QORVMSG"));
    }

    [Fact]
    public void The_ball_takes_the_selected_skin_and_falls_back_to_the_first_one()
    {
        try
        {
            // The level has two skins, so 1 is the last valid index; 5 is past the end and -2
            // below the start, and both give the first skin.
            foreach (var (active, expected) in new[] { (1, "skin1"), (5, "skin0"), (-2, "skin0") })
            {
                var w = new GameWorld();
                // Set before the level is built, since the ball takes its skin as the scene
                // starts.
                Menu.activeBall = active;
                var f = new LevelFixture(w);
                Assert.Equal(expected, f.Ball.ball!.Texture!.Name);
                Assert.Equal(expected, f.Ball.ballpiecesTexture!.Texture!.Name);
            }
        }
        finally
        {
            // The selection is static, so it is put back even when an assertion fails.
            Menu.activeBall = 0;
        }
    }

    /// <summary>
    /// Null stands for no key at all, which shows that time alone does not leave the level.
    /// </summary>
    [Theory]
    [InlineData(null, "7")]
    [InlineData(Spindle.Platform.Input.InputKey.Space, "7")]
    [InlineData(Spindle.Platform.Input.InputKey.Escape, "Menu")]
    public void Only_the_back_key_loads_the_menu(Spindle.Platform.Input.InputKey? key, string scene)
    {
        var w = new GameWorld();
        _ = new LevelFixture(w);
        w.Runtime.Scenes.Register("Menu", _ => { });
        w.Frames(3);
        if (key is { } k) w.Input.KeyDown(k);
        w.Frames(2);
        Assert.Equal(scene, w.Runtime.ActiveSceneName);
    }

    /// <summary>
    /// Stands in for the advert manager and counts the requests without showing anything.
    /// </summary>
    private sealed class RecordingAdHook : AdManager
    {
        public int Calls;
        public override void ShowUnityAd() => Calls++;
    }
}

/// <summary>
/// Compares vectors by the distance between them, so rounding in the physics numbers does not fail
/// an exact comparison.
/// </summary>
internal sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and must then share a hash, which a constant
    /// guarantees.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
