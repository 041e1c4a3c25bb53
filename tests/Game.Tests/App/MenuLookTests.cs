/*
 * Checks what the menu shows, plays and stores in answer to presses: the ball shop's note, dialog
 * and celebration, the marks on the level grid, the music and its mute button, and the notices
 * after a press in the about panel. Tests write preferences and run state first and then call
 * OpenMenu, because the menu takes them up as it opens. OpenMenu adds the sound system, registers
 * the menu with 40 blank levels and keeps the menu component. The about test needs no menu and
 * builds its panel directly.
 */
using System.Globalization;
using System.Numerics;
using Spindle.App;
using Spindle.App.HostLayer;
using Spindle.App.Scenes.Menu;
using Spindle.App.Sound;
using Spindle.Platform.Audio;
using Spindle.Platform.Services;
using Spindle.Platform.UI;
using GameMenu = Spindle.Game.Menu;

namespace Game.Tests.App;

/// <summary>The menu's marks and feedback, pressed through the pointer.</summary>
[Collection("Game")]
public sealed class MenuLookTests : IDisposable
{
    private readonly AppWorld _w = new();
    private readonly SilentAudio _audio = new();
    /// <summary>
    /// Null until OpenMenu has run; a test must call that before using it.
    /// </summary>
    private GameMenu _menu = null!;

    /// <summary>
    /// Put in place before OpenMenu creates the sound system, so the music and sounds played there
    /// are recorded.
    /// </summary>
    public MenuLookTests() => _w.Runtime.Audio = _audio;

    public void Dispose()
    {
        _w.Dispose();
    }

    private void OpenMenu()
    {
        _w.Runtime.AddSystem(new AppSound(_w.Runtime, _w.Prefs));
        _w.Runtime.Scenes.Register(MenuSceneSource.Name, MenuSceneSource.Build);
        // The scenes are empty; they are there so that the grid has levels 1 to 40 to show.
        for (int n = 1; n <= 40; n++) _w.Runtime.Scenes.Register(n.ToString(CultureInfo.InvariantCulture), _ => { });
        _w.Runtime.LoadScene(MenuSceneSource.Name);
        _w.Frames(1);
        _menu = _w.Runtime.FindComponent<GameMenu>()!;
    }

    private BallShopFeedback Shop => _w.Runtime.FindComponent<BallShopFeedback>()!;
    private UIText Note => Shop.Note!;

    [Fact]
    public void A_locked_ball_pressed_without_enough_diamonds_says_so_and_asks_nothing()
    {
        // One short of the price: a ball costs 5, as the next test shows with 10 going down to 5.
        _w.Prefs.SetInt("DiamondScore", 4);
        OpenMenu();
        _w.Click(_menu.balls[3]);
        Assert.True(Note.Object.ShownSelf);
        // -1 means that no ball is being asked about.
        Assert.Equal(-1, Shop.Asking);
        Assert.False(_menu.IsBallUnlocked(3));
        _w.Frames(150);
        Assert.False(Note.Object.ShownSelf);
    }

    [Fact]
    public void Buying_a_ball_asks_once_cancel_keeps_the_diamonds_and_yes_celebrates_the_unlock()
    {
        _w.Prefs.SetInt("DiamondScore", 10);
        OpenMenu();
        var dialog = Shop.Dialog!;
        _w.Click(_menu.balls[3]);
        // The first press only asks: ball 3 is in question and the dialog is open, but the ball is
        // still locked and all 10 diamonds are there.
        Assert.Equal((3, true, false, 10), (Shop.Asking, dialog.Root.ShownSelf, _menu.IsBallUnlocked(3), _w.Prefs.GetInt("DiamondScore")));
        Assert.False(Note.Object.ShownSelf);
        _w.Click(dialog.CancelButton);
        Assert.Equal((-1, false, false, 10), (Shop.Asking, dialog.Root.ShownSelf, _menu.IsBallUnlocked(3), _w.Prefs.GetInt("DiamondScore")));

        _w.Click(_menu.balls[3]);
        _w.Click(dialog.UnlockButton);
        Assert.Equal((true, 5, 3), (_menu.IsBallUnlocked(3), _w.Prefs.GetInt("DiamondScore"), GameMenu.activeBall));
        // The celebration reuses the dialog, with its choices hidden.
        Assert.True(Shop.Celebrating && dialog.Root.ShownSelf && !dialog.Choices.ShownSelf);
        Assert.Same(MenuSceneSource.BallImages[3], dialog.Ball.Texture);
        Assert.Contains("win", _audio.Played);
        _w.Seconds(0.5f);
        Assert.All(dialog.Sparks, s => Assert.True(Vector2.Distance(s.Position, dialog.Ball.Position) > 50, "the stars fly out of the ball"));
        // Added to the half second already run, this goes past the end of the celebration, which
        // must close by itself.
        _w.Seconds(BallShopFeedback.CelebrateSeconds);
        Assert.False(dialog.Root.ShownSelf);
        // a press on the card ends a celebration early
        _w.Click(_menu.balls[4]);
        // The second purchase takes the remaining 5 diamonds, so the balance below is 0.
        _w.Click(dialog.UnlockButton);
        _w.Click(dialog.Continue);
        Assert.False(dialog.Root.ShownSelf);

        // an unlocked ball is selected at once, and costs nothing
        _w.Click(_menu.balls[0]);
        Assert.Equal((-1, 0, 0), (Shop.Asking, GameMenu.activeBall, _w.Prefs.GetInt("DiamondScore")));
    }

    [Fact]
    public void The_level_grid_ticks_passed_levels_locks_closed_ones_and_rings_the_next()
    {
        _w.Prefs.SetString("1", "1");
        _w.Prefs.SetString("2", "1");
        OpenMenu();
        _w.Click(_w.Runtime.Find("LevelSelectButton")!.Find<UIButton>()!);
        var marks = _w.Runtime.FindComponent<LevelGridMarks>()!;
        // With levels 1 and 2 passed, index 2 gets neither tick nor lock because level 3 is open
        // but not yet passed; the ring sits there. Index 3 is the first with a lock.
        Assert.Equal([true, true, false, false], marks.Ticks.Take(4).Select(t => t!.Object.ShownSelf));
        Assert.Equal([false, false, false, true], marks.Locks.Take(4).Select(l => l!.Object.ShownSelf));
        Assert.Equal(_menu.lvls[2].Position, marks.NextRing!.Position);
    }

    [Fact]
    public void The_win_screens_level_button_opens_the_menu_on_the_level_grid()
    {
        var request = _w.Runtime.RunState<MenuSceneSource.MenuRequest>();
        request.OpenLevelSelection = true;
        OpenMenu();
        Assert.True(_menu.levelSelectionPanel!.ShownSelf);
        // The menu uses the request up, so it counts for one opening only.
        Assert.False(request.OpenLevelSelection);
    }

    [Fact]
    public void Music_loops_and_the_mute_button_is_kept_in_the_preferences()
    {
        OpenMenu();
        Assert.Equal("music", _audio.Music);
        Assert.False(_audio.Muted);
        var button = _w.Runtime.Find("SoundButton")!.Find<UIButton>()!;
        _w.Click(button);
        Assert.True(_audio.Muted);
        Assert.Equal(1, _w.Prefs.GetInt(AppSound.MutedKey));
        Assert.Same(Icons.SoundOff, _w.Runtime.Find("SoundIcon")!.Find<UIImage>()!.Texture);

        // a new run starts muted
        var next = new SilentAudio();
        // Only the audio object is replaced; the sound system and the preferences stay, so the
        // stored mute has to reach the new object within a frame.
        _w.Runtime.Audio = next;
        _w.Frames(1);
        Assert.True(next.Muted);
        _w.Click(button);
        Assert.False(next.Muted);
        // Unmuting writes 0 over the stored 1, so the choice is kept both ways.
        Assert.Equal(0, _w.Prefs.GetInt(AppSound.MutedKey));
    }

    [Fact]
    public void The_about_panel_has_four_distinct_buttons_and_says_what_became_of_a_press()
    {
        _w.Runtime.AddSystem(new ToastSystem());
        var about = AboutPanel.Build(_w.Runtime, BuildSettings.Load(null, new Dictionary<string, string> { [BuildSettings.PrivacyLinkKey] = "" }, null));
        about.Object.SetShown(true);
        _w.Frames(1);
        UIButton[] buttons = [about.privacyButton!, about.feedbackButton!, about.shareButton!, about.closeButton!];
        // Four different colours among four buttons means that no two look alike.
        Assert.Equal(4, buttons.Select(b => b.Object.Find<UIImage>()!.Color).Distinct().Count());
        // captions by their string ids (this world has no string table)
        Assert.Equal(["Privacy", "Feedback", "share", "close"], buttons.Select(b => UiKit.Caption(b)!.Text));

        var toasts = _w.Runtime.GetSystem<ToastSystem>()!;
        _w.Click(about.privacyButton!);
        Assert.Equal(ToastSystem.TextOf(new Toast(LinkNotices.NoPrivacyLink)), toasts.Shown);
        // The press is answered by a notice alone; nothing was handed to the app to open.
        Assert.Empty(_w.App.Opened);
        // a link that could not open names what it was for; the notice fades after a while
        _w.Services.Toasts.Post(LinkNotices.For(new LinkOutcome("mailto:team%40x.example?subject=F", false, "xdg-open is not installed")));
        // A posted notice is picked up in the next frame, not at the post.
        _w.Frames(1);
        // The notice names the recipient with its percent-encoding decoded and the subject part
        // cut off.
        Assert.Equal(ToastSystem.TextOf(new Toast(LinkNotices.NoMail, "team@x.example")), toasts.Shown);
        // Showing and fading follow one another, so both times are added, with 0.1 seconds to
        // spare.
        _w.Seconds(ToastSystem.ShowSeconds + ToastSystem.FadeSeconds + 0.1f);
        Assert.Null(toasts.Shown);

        // the next press puts a notice away (closing the panel, it would stay over the screen beneath); the press
        // that posts one shows it
        _w.Click(about.privacyButton!);
        // This press removes the first notice and posts its own, so one is still showing; the
        // press on close posts none and leaves nothing.
        _w.Click(about.privacyButton!);
        Assert.NotNull(toasts.Shown);
        _w.Click(about.closeButton!);
        Assert.Null(toasts.Shown);
    }
}
