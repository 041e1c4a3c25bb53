using System.Globalization;
using Spindle.App.Scenes.Menu;
using Spindle.App.Sound;
using Spindle.Platform.Audio;
using Spindle.Platform.UI;
using GameMenu = Spindle.Game.Menu;

namespace Game.Tests.App;

/// <summary>The menu's marks and feedback, pressed through the pointer.</summary>
[Collection("Game")]
public sealed class MenuLookTests : IDisposable
{
    private readonly AppWorld _w = new();
    private readonly SilentAudio _audio = new();
    private GameMenu _menu = null!;

    public MenuLookTests() => _w.Runtime.Audio = _audio;

    public void Dispose()
    {
        _w.Dispose();
    }

    private void OpenMenu()
    {
        _w.Runtime.AddSystem(new AppSound(_w.Runtime, _w.Prefs));
        _w.Runtime.Scenes.Register(MenuSceneSource.Name, MenuSceneSource.Build);
        for (int n = 1; n <= 40; n++) _w.Runtime.Scenes.Register(n.ToString(CultureInfo.InvariantCulture), _ => { });
        _w.Runtime.LoadScene(MenuSceneSource.Name);
        _w.Frames(1);
        _menu = _w.Runtime.FindComponent<GameMenu>()!;
    }

    private UIText Note => _w.Runtime.FindComponent<BallShopFeedback>()!.Note!;

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void A_locked_ball_pressed_without_enough_diamonds_says_so(int diamonds, bool short_)
    {
        _w.Prefs.SetInt("DiamondScore", diamonds);
        OpenMenu();
        _w.Click(_menu.balls[3]);
        Assert.Equal(short_, Note.Object.ShownSelf);
        Assert.Equal(!short_, _menu.IsBallUnlocked(3));
        _w.Frames(150);
        Assert.False(Note.Object.ShownSelf);
    }

    [Fact]
    public void The_level_grid_ticks_passed_levels_locks_closed_ones_and_rings_the_next()
    {
        _w.Prefs.SetString("1", "1");
        _w.Prefs.SetString("2", "1");
        OpenMenu();
        _w.Click(_w.Runtime.Find("LevelSelectButton")!.Find<UIButton>()!);
        var marks = _w.Runtime.FindComponent<LevelGridMarks>()!;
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
        _w.Runtime.Audio = next;
        _w.Frames(1);
        Assert.True(next.Muted);
        _w.Click(button);
        Assert.False(next.Muted);
        Assert.Equal(0, _w.Prefs.GetInt(AppSound.MutedKey));
    }
}
