/*
 * Checks the menu's rules through its stored state: which balls and levels are open, what a ball
 * costs, which one is selected, and which scene a press loads. Tests seed the preferences first,
 * then OpenMenu registers the scenes, loads the menu and runs the frame in which it starts. After
 * that, presses go through the pointer, and the results are read from preferences, button colours
 * and the active scene. The selected ball is a static field of the menu, so it can be set before a
 * menu exists.
 */
using System.Globalization;
using Spindle.App.Scenes.Menu;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;
using GameMenu = Spindle.Game.Menu;

namespace Game.Tests.App;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the selected
/// ball and other game state are static.
/// </summary>
[Collection("Game")]
public sealed class MenuTests : IDisposable
{
    private readonly AppWorld _w = new();
    private GameMenu _menu = null!;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Registers blank scenes named 1 to levelScenes; the grid gets one button for each.
    /// Preferences have to be written before the call, since the menu reads them as it starts.
    /// </summary>
    private void OpenMenu(int levelScenes = 3)
    {
        _w.Runtime.Scenes.Register(MenuSceneSource.Name, MenuSceneSource.Build);
        for (int n = 1; n <= levelScenes; n++) _w.Runtime.Scenes.Register(n.ToString(CultureInfo.InvariantCulture), _ => { });
        _w.Runtime.LoadScene(MenuSceneSource.Name);
        _w.Frames(1);
        _menu = _w.Runtime.FindComponent<GameMenu>()!;
    }

    /// <summary>
    /// The image colour is how a button shows its state: white when open, LockedColor when closed.
    /// </summary>
    private static Color4 ImageOf(UIButton b) => b.Object.Find<UIImage>()!.Color;

    private UIButton Ball(int index) => _menu.balls[index];

    /// <summary>Presses a ball and, when the shop asks before buying it, says yes and lets the celebration end.</summary>
    private void Press(UIButton ball)
    {
        _w.Click(ball);
        var shop = _w.Runtime.FindComponent<BallShopFeedback>()!;
        // Nothing is asked when the ball is already unlocked or the diamonds do not reach, so the
        // first click was the whole press.
        if (shop.Asking < 0) return;
        _w.Click(shop.Dialog!.UnlockButton);
        // Waits out the celebration, so that the dialog is closed before the next press.
        _w.Seconds(BallShopFeedback.CelebrateSeconds + 0.1f);
    }

    [Fact]
    public void Fresh_install_opens_only_the_first_ball_and_the_first_level()
    {
        OpenMenu(40);
        // The menu writes this key itself on a fresh install, so the first ball never has to be
        // bought.
        Assert.Equal("1", _w.Prefs.GetString("BallUnlock 0"));
        Assert.Equal(MenuSceneSource.BallCount, _menu.balls.Length);
        Assert.Equal(Color4.White, ImageOf(Ball(0)));
        Assert.All(_menu.balls.Skip(1), b => Assert.Equal(GameMenu.LockedColor, ImageOf(b)));
        // Locked balls stay pressable, because a press on one is how it is bought. Closed levels,
        // further down, are not pressable.
        Assert.All(_menu.balls, b => Assert.True(b.Interactable));
        Assert.Equal("0", _menu.diamondScoreTxt!.Text);
        Assert.Equal(Enumerable.Range(1, 40).Select(i => i.ToString(CultureInfo.InvariantCulture)), _menu.lvls.Select(b => b.Object.Name));

        _w.Click(_w.Runtime.Find("LevelSelectButton")!.Find<UIButton>()!);
        Assert.False(_menu.menuPanel!.ShownSelf);
        Assert.True(_menu.levelSelectionPanel!.ShownSelf);
        // Level n opens when the key n - 1 holds 1. Level 1 has no level before it, so the menu
        // writes the key 0 to open it.
        Assert.Equal("1", _w.Prefs.GetString("0"));
        Assert.True(_menu.lvls[0].Interactable);
        Assert.Equal(Color4.White, ImageOf(_menu.lvls[0]));
        Assert.All(_menu.lvls.Skip(1), b => { Assert.False(b.Interactable); Assert.Equal(GameMenu.LockedColor, ImageOf(b)); });

        _w.Click(_w.Runtime.Find("BackButton")!.Find<UIButton>()!);
        Assert.True(_menu.menuPanel.ShownSelf);
        Assert.False(_menu.levelSelectionPanel.ShownSelf);
    }

    [Fact]
    public void Passed_levels_open_the_level_after_each_and_a_press_loads_it()
    {
        _w.Prefs.SetString("1", "1");
        _w.Prefs.SetString("2", "1");
        _w.Prefs.SetString("5", "0");
        _w.Prefs.SetInt("DiamondScore", 7);
        _w.Prefs.SetString("BallUnlock 3", "1");
        OpenMenu();
        Assert.Equal("7", _menu.diamondScoreTxt!.Text);
        Assert.Equal(Color4.White, ImageOf(Ball(3)));
        _menu.ToLevelSelection();
        var open = _menu.lvls.Select((b, i) => (b, i)).Where(x => x.b.Interactable).Select(x => x.i).ToArray();
        // Index 0 opens through the key 0, which the menu writes, and indexes 1 and 2 through the
        // passed levels 1 and 2.
        Assert.Equal(new[] { 0, 1, 2 }, open);

        // Indexes start at 0 and level names at 1, so index 2 loads scene 3.
        _w.Click(_menu.lvls[2]);
        Assert.Equal("3", _w.Runtime.ActiveSceneName);
    }

    [Theory]
    [InlineData(40)]
    [InlineData(41)]
    [InlineData(100)]
    public void Every_level_scene_gets_a_button_in_a_grid_that_fits_the_screen(int levels)
    {
        // Marks the level before the last as passed, so that the last button can be pressed at the
        // end: for 41 levels the key is 40.
        _w.Prefs.SetString((levels - 1).ToString(CultureInfo.InvariantCulture), "1");
        OpenMenu(levels);
        _menu.ToLevelSelection();
        _w.Frames(1);
        Assert.Equal(Enumerable.Range(1, levels).Select(i => i.ToString(CultureInfo.InvariantCulture)), _menu.lvls.Select(b => b.Object.Name));
        var title = _w.Ui.RectOf(_w.Runtime.Find("LevelSelectionTitle")!.Find<UIText>()!);
        var back = _w.Ui.RectOf(_w.Runtime.Find("BackButton")!.Find<UIButton>()!);
        var rects = _menu.lvls.Select(b => _w.Ui.RectOf(b)).ToList();
        // The grid has to stay inside the screen's sides and between the bottom of the title and
        // the top of the back button.
        Assert.All(rects, r => Assert.True(r.X >= 0 && r.Right <= _w.Ui.ScreenSize.X && r.Y >= title.Bottom && r.Bottom <= back.Y, $"{r} off the grid"));
        // Compares each pair once, 4950 pairs for 100 levels. The comparisons are strict, so
        // buttons may touch.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].X < rects[j].Right && rects[j].X < rects[i].Right && rects[i].Y < rects[j].Bottom && rects[j].Y < rects[i].Bottom,
                    $"buttons {i + 1} and {j + 1} overlap");
        // Up to 40 levels the buttons keep their full size; beyond that only the fit and the gaps
        // are checked, so they may shrink.
        if (levels <= 40) Assert.All(rects, r => Assert.Equal((82f, 72f), (r.Width, r.Height)));

        // The last button is the one most likely to be lost when the grid changes, so its press is
        // followed through to the scene.
        _w.Click(_menu.lvls[^1]);
        Assert.Equal(levels.ToString(CultureInfo.InvariantCulture), _w.Runtime.ActiveSceneName);
    }

    [Fact]
    public void A_closed_level_button_cannot_be_pressed()
    {
        OpenMenu();
        _menu.ToLevelSelection();
        _w.Frames(1);
        // No level is passed here, so the second button is closed and the click must leave the
        // menu active.
        _w.Click(_menu.lvls[1]);
        Assert.Equal(MenuSceneSource.Name, _w.Runtime.ActiveSceneName);
    }

    /// <summary>
    /// The price is 5: with 4 the ball stays locked and nothing is taken, 5 leaves 0 and 12 leaves
    /// 7. A ball already unlocked is selected without payment, even with 0 diamonds.
    /// </summary>
    [Theory]
    // diamonds, skin already unlocked, expected diamonds, expected unlocked, expected selected
    [InlineData(4, false, 4, false, 0)]
    [InlineData(3, false, 3, false, 0)]
    [InlineData(5, false, 0, true, 2)]
    [InlineData(6, false, 1, true, 2)]
    [InlineData(12, false, 7, true, 2)]
    [InlineData(10, true, 10, true, 2)]
    [InlineData(0, true, 0, true, 2)]
    public void Ball_purchase(int diamonds, bool unlocked, int diamondsAfter, bool unlockedAfter, int selected)
    {
        _w.Prefs.SetInt("DiamondScore", diamonds);
        if (unlocked) _w.Prefs.SetString("BallUnlock 2", "1");
        OpenMenu();
        Press(Ball(2));
        Assert.Equal(diamondsAfter, _w.Prefs.GetInt("DiamondScore"));
        // The balance is kept in the preferences, in the menu's field and in its label, and a
        // purchase has to change all three together.
        Assert.Equal(diamondsAfter, _menu.numDiamond);
        Assert.Equal(diamondsAfter.ToString(CultureInfo.InvariantCulture), _menu.diamondScoreTxt!.Text);
        Assert.Equal(unlockedAfter, _w.Prefs.GetString("BallUnlock 2") == "1");
        Assert.Equal(unlockedAfter ? Color4.White : GameMenu.LockedColor, ImageOf(Ball(2)));
        // A refused purchase leaves the selection on ball 0.
        Assert.Equal(selected, GameMenu.activeBall);
    }

    [Fact]
    public void Ten_diamonds_buy_two_skins_and_reselecting_is_free()
    {
        _w.Prefs.SetInt("DiamondScore", 10);
        OpenMenu();
        Press(Ball(1));
        Press(Ball(4));
        // Two balls at 5 each use up all 10 diamonds, so the selections below only work if they
        // cost nothing.
        Assert.Equal(0, _w.Prefs.GetInt("DiamondScore"));
        Assert.Equal(4, GameMenu.activeBall);
        Press(Ball(1));
        Assert.Equal(1, GameMenu.activeBall);
        Press(Ball(0));
        Assert.Equal(0, GameMenu.activeBall);
        Assert.Equal(0, _w.Prefs.GetInt("DiamondScore"));
    }

    /// <summary>
    /// The rows are a valid index, one below the range and one just past it; both invalid ones fall
    /// back to ball 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(-1, 0)]
    [InlineData(int.MaxValue, 0)]
    public void Each_unlocked_ball_up_to_the_last_is_selected_by_its_own_button_and_carries_the_marker(int active, int marked)
    {
        // Starts at 1 because the menu unlocks ball 0 itself. With every ball unlocked, no click
        // below opens the shop's dialog.
        for (int i = 1; i < MenuSceneSource.BallCount; i++) _w.Prefs.SetString("BallUnlock " + i, "1");
        // a selection the menu has no ball for (int.MaxValue: the index just past the last) is shown on the first
        GameMenu.activeBall = active == int.MaxValue ? MenuSceneSource.BallCount : active;
        OpenMenu();
        var marker = _menu.selectionMarker!;
        // Compares anchor and position together, since a position only fixes a place relative to
        // its anchor.
        void MarkerOn(int i)
        {
            Assert.True(marker.Object.ShownSelf);
            Assert.Equal((Ball(i).Anchor, Ball(i).Position), (marker.Anchor, marker.Position));
        }
        MarkerOn(marked);
        // Goes from the last ball down to the first, so both ends of the range are pressed.
        foreach (int i in Enumerable.Range(0, MenuSceneSource.BallCount).Reverse())
        {
            _w.Click(Ball(i));
            Assert.Equal(i, GameMenu.activeBall);
            MarkerOn(i);
        }
    }

    [Fact]
    public void A_marker_the_scene_left_hidden_shows_on_the_chosen_ball_and_a_menu_without_balls_hides_it()
    {
        GameMenu.activeBall = 0;
        _w.Runtime.Scenes.Register(MenuSceneSource.Name, rt =>
        {
            // Builds the usual menu and hides the marker before the menu's first frame, so only
            // the menu's own start can show it again.
            MenuSceneSource.Build(rt);
            rt.FindComponent<GameMenu>()!.selectionMarker!.Object.SetShown(false);
        });
        _w.Runtime.Scenes.Register("Empty menu", rt =>
        {
            MenuSceneSource.Build(rt);
            // Replaces the balls before the first frame, so the menu starts with an empty array
            // and has nothing to put the marker on.
            rt.FindComponent<GameMenu>()!.balls = [];
        });
        _w.Runtime.LoadScene(MenuSceneSource.Name);
        _w.Frames(1);
        _menu = _w.Runtime.FindComponent<GameMenu>()!;
        Assert.True(_menu.selectionMarker!.Object.ShownSelf);
        Assert.Equal(Ball(0).Position, _menu.selectionMarker.Position);

        _w.Runtime.LoadScene("Empty menu");
        _w.Frames(1);
        Assert.False(_w.Runtime.FindComponent<GameMenu>()!.selectionMarker!.Object.ShownSelf);
    }

    /// <summary>
    /// Each table line holds an id, the English text and the Chinese text, and the device language
    /// picks the column. Language and table are both set before the scene loads, because the menu
    /// reads its captions as it starts.
    /// </summary>
    [Theory]
    [InlineData("English", "Title", "Skins", "Buy one", "Levels")]
    [InlineData("Chinese", "标题", "皮肤", "买一个", "关卡")]
    public void The_four_menu_captions_come_from_the_string_table_in_the_device_language(
        string language, string title, string balls, string ballsInfo, string levelSelect)
    {
        ((FixedDeviceInfo)_w.Services.Device).SystemLanguage = language;
        ((MemoryPackagedFiles)_w.Services.Files).Resources["localizations/string"] =
            "appname|Title|标题\nballs|Skins|皮肤\nunlockball|Buy one|买一个\nlevelselect|Levels|关卡\n";
        // whatever the scene wrote into them, the menu fills its captions when it starts
        _w.Runtime.Scenes.Register(MenuSceneSource.Name, rt =>
        {
            MenuSceneSource.Build(rt);
            var menu = rt.FindComponent<GameMenu>()!;
            foreach (var text in new[] { menu.titleText, menu.ballsText, menu.ballsInfoText, menu.levelselectText }) text!.Text = "";
        });
        _w.Runtime.LoadScene(MenuSceneSource.Name);
        _w.Frames(1);
        _menu = _w.Runtime.FindComponent<GameMenu>()!;
        Assert.Equal((title, balls, ballsInfo, levelSelect),
            (_menu.titleText!.Text, _menu.ballsText!.Text, _menu.ballsInfoText!.Text, _menu.levelselectText!.Text));
    }

    [Fact]
    public void Presses_without_a_selection_or_with_an_unknown_name_are_ignored_with_one_line()
    {
        OpenMenu();
        // The handlers are called directly, since a click through the pointer would select a
        // button first.
        _menu.SelectedLevel();
        _menu.BallSelection();
        // One warning from each of the two calls.
        Assert.Equal(2, _w.Warnings.Count(l => l.Contains("no button selected")));

        // The handlers go by the selected object's name. Only levels 1 to 3 are registered, so 41
        // names no scene.
        var stray = _w.Runtime.CreateObject("41");
        _w.Ui.SelectedObject = stray;
        _menu.SelectedLevel();
        Assert.Single(_w.Warnings, l => l.Contains("no level scene named \"41\""));
        // A number, but not the index of a ball, so it must be refused without touching the
        // selection.
        _w.Ui.SelectedObject = _w.Runtime.CreateObject("99");
        _menu.BallSelection();
        Assert.Single(_w.Warnings, l => l.Contains("\"99\" is not a ball button"));
        // Gives a scene load time to take effect, so that one requested by mistake would show in
        // the next check.
        _w.Frames(1);
        Assert.Equal(MenuSceneSource.Name, _w.Runtime.ActiveSceneName);
        Assert.Equal(0, GameMenu.activeBall);
    }

    [Fact]
    public void A_press_on_the_price_badge_buys_the_ball_and_hides_the_badge()
    {
        // Exactly the price of one ball, so the balance must end at 0.
        _w.Prefs.SetInt("DiamondScore", 5);
        OpenMenu();
        var badge = _menu.ballLocks[1]!;
        // Ball 0 is open from the start, so its badge is hidden while that of ball 1 shows.
        Assert.False(_menu.ballLocks[0]!.ShownSelf);
        Assert.True(badge.ShownSelf);
        // The badge has a button of its own, and pressing it has to go through the same question
        // and purchase as the ball.
        Press(badge.Find<UIButton>()!);
        Assert.Equal(1, GameMenu.activeBall);
        Assert.Equal(0, _w.Prefs.GetInt("DiamondScore"));
        Assert.False(badge.ShownSelf);
    }

    /// <summary>
    /// The null row presses nothing and shows that the menu does not quit by itself.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(Spindle.Platform.Input.InputKey.Space, false)]
    [InlineData(Spindle.Platform.Input.InputKey.Escape, true)]
    public void Only_the_back_key_quits_from_the_menu(Spindle.Platform.Input.InputKey? key, bool quits)
    {
        OpenMenu();
        _w.Frames(3);
        // Checked before the key goes down, so that a quit seen later can only come from the key.
        Assert.False(_w.App.QuitRequested);
        if (key is { } k) _w.Input.KeyDown(k);
        _w.Frames(1);
        Assert.Equal(quits, _w.App.QuitRequested);
    }

    [Fact]
    public void About_button_opens_the_panel_and_close_hides_it()
    {
        OpenMenu();
        // Searches all objects, hidden ones included, because the panel starts hidden.
        var about = _w.Runtime.AllObjects.Select(o => o.Find<Qorv.QorvAbout>()).First(a => a is not null)!;
        Assert.False(about.Object.ShownSelf);
        _w.Click(_w.Runtime.Find("AboutButton")!.Find<UIButton>()!);
        Assert.True(about.Object.ShownSelf);
        // The version text is read only after the panel has had a frame to fill it.
        _w.Frames(1);
        Assert.Equal("1.0", about.appVersionText!.Text);
        // privacy link from the packaged build settings
        _w.Click(about.privacyButton!);
        // Exactly one link was opened, and it is the one from the settings.
        Assert.Equal(new[] { Spindle.App.Scenes.Start.AppStartup.SettingsOf(_w.Runtime).PrivacyLink }, _w.App.Opened);
        Assert.StartsWith("https://", _w.App.Opened[0]);
        _w.Click(about.closeButton!);
        Assert.False(about.Object.ShownSelf);
    }
}
