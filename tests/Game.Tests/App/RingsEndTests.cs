/*
 * Plays the shipped ring scene through a win or a loss and checks what stands on the screen, what
 * is stored and when the scene reloads. Start loads the scene and taps to release the ball, and
 * PlayToTheEnd turns the column until the ball has ended. The tests then let time pass or press,
 * and tell a reload by the ball being a different object.
 */
using System.Numerics;
using Spindle.App.Scenes.Rings;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Game.Tests.App;

/// <summary>
/// The shipped ring scene played to its end by turning the column under the ball, as a player's drags would: the win
/// and the loss stand for their moment before the reload, a press skips it, and the ring count stays off the ball.
/// </summary>
[Collection("Game")]
public sealed class RingsEndTests : IDisposable
{
    private readonly AppWorld _w = new();

    public RingsEndTests()
    {
        _w.Runtime.Scenes.Register(RingsSceneSource.Name, RingsSceneSource.Build);
        // An empty scene, so that the back button has a menu to open.
        _w.Runtime.Scenes.Register("Menu", _ => { });
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up again on each use, so after a reload this is the new ball. Tests keep the old one
    /// in a local to compare against.
    /// </summary>
    private Ball Ball => _w.Runtime.FindComponent<Ball>()!;
    private RingsMoment Moment => _w.Runtime.FindComponent<RingsMoment>()!;
    private int Count(string message) => _w.Log.Messages.Count(m => m == message);

    private void Start()
    {
        _w.Runtime.LoadScene(RingsSceneSource.Name);
        _w.Frames(1);
        // The first tap sets the ball moving; without it PlayToTheEnd would run out of frames.
        Tap(new Vector2(270, 600));
    }

    private void Tap(Vector2 at)
    {
        _w.Input.Press(at);
        _w.Frames(1);
        _w.Input.Release();
        _w.Frames(1);
    }

    /// <summary>Turns the gap of the ring below under the ball each frame; from ring <paramref name="badFrom"/> on, a "Bad" piece instead.</summary>
    private void PlayToTheEnd(int badFrom = int.MaxValue, Action? eachFrame = null)
    {
        // Held for the whole loop, which works because the loop stops as soon as the ball has
        // ended, before the reload replaces the column.
        var column = _w.Runtime.FindByTag("Cylinder Object")!;
        const float landing = RingsSceneSource.BallRadius + RingsSceneSource.RingThickness;
        for (int i = 0; i < 60 * 60 && !Ball.ended; i++)
        {
            // Taking the landing offset off gives the height of the ring below: at the first
            // landing height the quotient is 0 and the ring is 1.
            int ring = (int)MathF.Round((RingsSceneSource.FirstCirclePos - (Ball.nextBallPosToJump - landing)) / RingsSceneSource.Spacing) + 1;
            if (ring <= RingsSceneSource.RingCount)
            {
                // With badFrom 3, rings 1 and 2 turn their gaps to the ball and ring 3 its 'B'
                // piece, so the loss comes after two passed rings. The ring at badFrom must have a
                // 'B', or IndexOf gives -1 and a wrong turn.
                int slot = RingsSceneSource.RingPattern(ring).IndexOf(ring >= badFrom ? 'B' : '.');
                column.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -slot * 45f * MathF.PI / 180f);
            }
            _w.Frames(1);
            // Also runs after the frame in which the ball ends.
            eachFrame?.Invoke();
        }
        Assert.True(Ball.ended, "the game did not end");
    }

    private static bool Shown(UIElement e) => e.Object.IsShown;

    [Theory]
    [InlineData(0, true)]          // no best yet
    [InlineData(1, false)]         // a best that cannot be beaten
    [InlineData(999_999, true)]    // a slow best
    public void A_win_stands_with_its_card_and_a_diamond_then_the_scene_reloads(int storedBest, bool newBest)
    {
        _w.Prefs.SetInt(RingsMoment.DiamondKey, 4);
        // A stored best of 0 is left out, so that case covers a missing key rather than a zero
        // time.
        if (storedBest > 0) _w.Prefs.SetInt(RingsMoment.BestTimeKey, storedBest);
        Start();
        PlayToTheEnd();
        var won = Ball;
        var at = won.Node.Position;
        var panel = Moment.Panel!;
        Assert.Equal(1, Count("YOU WON."));
        Assert.True(Moment.Won);
        Assert.True(panel.Win.IsShown);
        Assert.Equal("12 / 12", panel.Passed.Text);
        Assert.Equal(newBest, Shown(panel.NewBest));
        Assert.Equal(5, _w.Prefs.GetInt(RingsMoment.DiamondKey));
        // The space before the 5 keeps a count such as 15 from matching.
        Assert.EndsWith(" 5", panel.Diamonds.Text);
        int played = (int)MathF.Round(Moment.PlayTime * 1000f);
        // Best times are kept in milliseconds. A run over 1000 ms makes sure that the stored best
        // of 1 cannot be beaten.
        Assert.True(played > 1000, $"played {played} ms");
        // A slower run must leave the stored best as it was.
        Assert.Equal(newBest ? played : storedBest, _w.Prefs.GetInt(RingsMoment.BestTimeKey));

        // the moment: the ball stands on the finish ring and the scene stays
        _w.Seconds(RingsSceneSource.WonSeconds - 0.2f);
        Assert.Same(won, Ball);
        Assert.Equal(at, Ball.Node.Position);
        // Ends 0.2 seconds past the moment, after a check 0.2 seconds before it, so the reload is
        // pinned to that window.
        _w.Seconds(0.4f);
        Assert.NotSame(won, Ball);
        Assert.False(Ball.ended);
        // The reloaded ball is let go without another tap.
        Assert.True(Ball.Move);
        Assert.Equal(1, Count("YOU WON."));
        Assert.Equal(1, _w.Runtime.Stats.Get("levels_completed"));
    }

    [Fact]
    public void A_press_skips_the_end_but_not_in_its_first_instant()
    {
        Start();
        PlayToTheEnd();
        var won = Ball;
        // Tap runs two frames right after the end, which is still within SkipAfter, so this press
        // must be ignored.
        Tap(new Vector2(270, 480));
        Assert.Same(won, Ball);
        _w.Seconds(RingsMoment.SkipAfter);
        // The win's own moment must last longer than SkipAfter and these taps, otherwise the
        // reload would come by itself and prove nothing about the press.
        Tap(new Vector2(270, 480));
        Assert.NotSame(won, Ball);
        Assert.Equal(RingsSceneSource.Name, _w.Runtime.ActiveSceneName);
    }

    [Fact]
    public void A_loss_shatters_the_ball_flashes_try_again_and_reloads_after_its_moment()
    {
        Start();
        PlayToTheEnd(badFrom: 3);
        var lost = Ball;
        var panel = Moment.Panel!;
        Assert.Equal(1, Count("END GAME."));
        Assert.True(Moment.Lost);
        // Only the look is hidden; the ball object stays until the reload, which the comparison
        // with lost below relies on.
        Assert.False(_w.Runtime.AllObjects.First(o => o.Name == "BallLook").IsShown);
        Assert.True(panel.Loss.IsShown);
        Assert.False(panel.Win.IsShown);
        // The leading space tells 2 from 12, as "12 / 12" also ends in "2 / 12".
        Assert.EndsWith(" 2 / 12", panel.LossPassed.Text);
        Assert.Equal(0, _w.Prefs.GetInt(RingsMoment.DiamondKey));
        Assert.NotEmpty(_w.Runtime.GetSystem<ParticleSystem>()!.Particles);
        _w.Seconds(RingsSceneSource.LostSeconds - 0.2f);
        Assert.Same(lost, Ball);
        _w.Seconds(0.4f);
        Assert.NotSame(lost, Ball);
        Assert.Equal(1, _w.Runtime.Stats.Get("deaths"));
    }

    [Fact]
    public void A_press_on_the_back_button_during_a_loss_opens_the_menu_and_not_the_ring_mode_again()
    {
        Start();
        PlayToTheEnd(badFrom: 3);
        // From here on a press anywhere would skip to the ring scene, so the button's own action
        // has to win over the skip.
        _w.Seconds(RingsMoment.SkipAfter);
        var back = _w.Runtime.AllObjects.First(o => o.Name == "MenuButton").Find<UIButton>()!;
        _w.Click(back);
        _w.Frames(2);
        Assert.Equal("Menu", _w.Runtime.ActiveSceneName);
    }

    [Fact]
    public void The_ring_count_is_never_over_the_ball()
    {
        Start();
        var plate = _w.Runtime.AllObjects.First(o => o.Name == "DepthPlate").Find<UIImage>()!;
        var view = _w.Runtime.FindComponent<CameraView>()!;
        var screen = _w.Ui.ScreenSize;
        int looked = 0;
        void Look()
        {
            var counter = _w.Ui.RectOf(plate);
            var centre = Ball.Node.Position;
            // the ball's box on the screen, from its centre and its top and side
            Assert.True(view.WorldToScreen(centre, screen, out var c));
            Assert.True(view.WorldToScreen(centre + view.Node.Up * RingsSceneSource.BallRadius, screen, out var top));
            Assert.True(view.WorldToScreen(centre + view.Node.Right * RingsSceneSource.BallRadius, screen, out var side));
            // The larger of the two projected distances, widened by a fifth, so the check asks for
            // some clear space around the ball.
            float r = MathF.Max(Vector2.Distance(c, top), Vector2.Distance(c, side)) * 1.2f;
            // Two boxes are apart when they are separated on at least one axis. A ball at x 270
            // with r 30 clears a counter starting at x 310, since 300 < 310, whatever its height.
            bool apart = c.X + r < counter.X || c.X - r > counter.X + counter.Width || c.Y + r < counter.Y || c.Y - r > counter.Y + counter.Height;
            Assert.True(apart, $"ball at {c} (radius {r}) under the counter {counter.X},{counter.Y} {counter.Width}x{counter.Height}");
            looked++;
        }
        // bounces on the first ring (slot 0 is never a gap), the highest the ball goes, then the drop to the finish
        for (int i = 0; i < 240; i++)
        {
            _w.Frames(1);
            Look();
        }
        PlayToTheEnd(eachFrame: Look);
        // The bounces give 240 looks, so more than 60 must come from the descent as well.
        Assert.True(looked > 300, $"{looked} frames looked at");
    }
}
