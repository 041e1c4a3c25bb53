/*
 * Checks that a pause holds a running level completely still, and which inputs begin and end it.
 * The constructor registers the packaged levels and a blank menu, adds the pause system, starts
 * level 33 with a click and runs 40 frames, so a test begins with play under way. Tests that need
 * an untouched level load it again. Stillness is judged by comparing two text snapshots, which
 * leave out the pause panel's own objects.
 */
using System.Numerics;
using Spindle.App.Levels;
using Spindle.App.Pause;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.Services;
using Spindle.Platform.UI;

namespace Game.Tests.App;

/// <summary>Level 33 as shipped (a placer with animated pick-ups and obstacles), paused by the pause system.</summary>
[Collection("Game")]
public sealed class LevelPauseTests : IDisposable
{
    private readonly AppWorld _w = new();

    public LevelPauseTests()
    {
        new LevelSceneSource(new PackagedFiles(_w.Services.Log), _w.Services.Log).Register(_w.Runtime.Scenes);
        _w.Runtime.Scenes.Register("Menu", _ => { });
        _w.Runtime.AddSystem(new PauseSystem());
        _w.Runtime.LoadScene("33");
        _w.Frames(2);
        // This click starts the level; the frames after it give the placed objects time to move.
        _w.Input.Click(new Vector2(270, 700));
        _w.Frames(40);
    }

    public void Dispose()
    {
        _w.Dispose();
        GameMaster.instance = null;
        BallManager.instance = null;
        // Level 33 has a placer, so its static instance is cleared along with the other two.
        RandomPlacer.instance = null;
    }

    /// <summary>Where everything of the level stands: every object's world placement, the score and the level time.</summary>
    private string Snapshot() => string.Join(";", _w.Runtime.AllObjects.Where(o => !InPanel(o.Node))
        .Select(o => $"{o.Name}:{o.Node.Position}:{o.Node.Rotation}:{o.Node.LocalScale}:{o.ShownSelf}"))
        + $";score {GameMaster.instance!.score};t {_w.Runtime.Time.TimeSinceSceneLoad}";

    /// <summary>
    /// Climbs from the node through its parents; a null parent ends the climb with false. Anything
    /// under the panel is skipped, so only the level itself is compared.
    /// </summary>
    private static bool InPanel(SceneNode? n) => n is not null && (n.Object.Name == PausePanel.ObjectName || InPanel(n.Parent));

    /// <summary>
    /// First throws when no object has the name, so a missing button fails the test at once.
    /// </summary>
    private UIButton Button(string name) => _w.Runtime.AllObjects.First(o => o.Name == name).Find<UIButton>()!;

    [Fact]
    public void P_freezes_the_whole_level_until_resume_is_clicked()
    {
        // Makes sure there are placed objects, since the freeze is meant to cover them too.
        Assert.NotEmpty(RandomPlacer.instance!.instantiatedPrefab);
        _w.Input.KeyDown(InputKey.P);
        _w.Frames(1);
        Assert.True(_w.Runtime.Paused);
        string still = Snapshot();
        // a drag on the paused level turns nothing
        _w.Input.Press(new Vector2(270, 700));
        // Thirty moves of 10 add up to a drag of 300 pixels, made while the pointer is pressed.
        for (int i = 0; i < 30; i++)
        {
            _w.Input.MoveBy(10, 0);
            _w.Frames(1);
        }
        _w.Input.Release();
        _w.Frames(90);
        Assert.Equal(still, Snapshot());

        _w.Input.Click(_w.Ui.RectOf(Button("ResumeButton")).Center);
        _w.Frames(1);
        Assert.True(_w.Runtime.Paused, "the resume takes effect in the frame after the click");
        _w.Frames(1);
        Assert.False(_w.Runtime.Paused);
        Assert.Null(_w.Runtime.Find(PausePanel.ObjectName));
        _w.Frames(30);
        // The same snapshot must change once the level runs again, which proves that the equality
        // above was not empty.
        Assert.NotEqual(still, Snapshot());
    }

    [Fact]
    public void Losing_the_focus_pauses_getting_it_back_does_not_resume_and_escape_leaves_for_the_menu()
    {
        _w.Input.SetFocus(false);
        _w.Frames(2);
        Assert.True(_w.Runtime.Paused);
        _w.Input.SetFocus(true);
        _w.Frames(5);
        // Five frames with the focus back leave the pause in place; only the player ends it.
        Assert.True(_w.Runtime.Paused);
        _w.Input.KeyDown(InputKey.Escape);
        _w.Frames(2);
        Assert.Equal("Menu", _w.Runtime.ActiveSceneName);
        // Leaving also lifts the pause, so the menu does not open frozen.
        Assert.False(_w.Runtime.Paused);
    }

    [Fact]
    public void The_panel_menu_button_leaves_and_a_finished_level_does_not_pause()
    {
        _w.Input.KeyDown(InputKey.P);
        _w.Frames(1);
        _w.Click(Button("PauseMenuButton"));
        Assert.Equal("Menu", _w.Runtime.ActiveSceneName);

        _w.Runtime.LoadScene("33");
        _w.Frames(2);
        // Completion is raised by hand, which spares playing the level through; P must then do
        // nothing.
        LevelEvents.Of(_w.Runtime).RaiseLevelCompletion(new LevelCompletion("33", 0));
        _w.Input.KeyDown(InputKey.P);
        _w.Frames(2);
        Assert.False(_w.Runtime.Paused);
    }

    [Fact]
    public void The_pause_button_pauses_on_its_press_so_the_press_never_starts_the_level()
    {
        // The constructor's click already started the level, so it is loaded afresh to wait for
        // its first press.
        _w.Runtime.LoadScene("33");
        _w.Frames(2);
        var button = Button(PauseButton.ObjectName);
        _w.Input.Press(_w.Ui.RectOf(button).Center);
        _w.Frames(1);
        // Checked before the release: the press alone has to pause.
        Assert.True(_w.Runtime.Paused);
        _w.Input.Release();
        _w.Frames(5);
        _w.Click(Button("ResumeButton"));
        _w.Frames(30);
        Assert.False(_w.Runtime.Paused);
        // Neither the press on the pause button nor the click on resume may count as the tap that
        // starts play.
        Assert.False(GameMaster.instance!.gameStarted);

        // a quick click (press and release in one frame) pauses too; a finished level hides the button
        _w.Input.Click(_w.Ui.RectOf(button).Center);
        _w.Frames(1);
        Assert.True(_w.Runtime.Paused);
        _w.Click(Button("ResumeButton"));
        _w.Frames(1);
        LevelEvents.Of(_w.Runtime).RaiseLevelCompletion(new LevelCompletion("33", 0));
        _w.Frames(1);
        Assert.False(button.Object.ShownSelf);
    }

    [Theory]
    [InlineData("33")]
    [InlineData("Rings")]
    public void The_pause_button_covers_nothing_of_the_hud(string scene)
    {
        // Registered for both rows, but only the second one loads it.
        _w.Runtime.Scenes.Register("Rings", Spindle.App.Scenes.Rings.RingsSceneSource.Build);
        _w.Runtime.LoadScene(scene);
        _w.Frames(2);
        var button = Button(PauseButton.ObjectName);
        var rect = _w.Ui.RectOf(button);
        var screen = _w.Ui.ScreenSize;
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= screen.X && rect.Bottom <= screen.Y);
        // Leaves out the button, its direct children and whatever spans the screen's full width or
        // height, such as a backdrop, which would overlap by design.
        var others = _w.Ui.Visible.Where(e => !ReferenceEquals(e.Object, button.Object) && e.Object.Node.Parent?.Object != button.Object)
            .Where(e => e.Object.IsShown && _w.Ui.RectOf(e) is var r && r.Width < screen.X && r.Height < screen.Y);
        foreach (var e in others)
        {
            var r = Drawn(e);
            // The comparisons are strict, so rectangles that only touch at an edge do not overlap.
            bool overlaps = r.X < rect.Right && rect.X < r.Right && r.Y < rect.Bottom && rect.Y < r.Bottom;
            Assert.False(overlaps, $"the pause button covers {e.Object.Name} in {scene}");
        }
    }

    /// <summary>Where an element draws: a text only over its glyphs (about 0.6 of the font size each), placed by its alignment.</summary>
    private UIRect Drawn(UIElement e)
    {
        var box = _w.Ui.RectOf(e);
        if (e is not UIText t) return box;
        // Four letters at size 30 give 4 * 30 * 0.6 = 72, capped at the box width. Right-aligned
        // they start 72 before the box's right edge, centred 36 left of its middle. The height
        // stays that of the box.
        float width = MathF.Min(box.Width, t.Text.Length * t.FontSize * 0.6f);
        float x = t.Align switch { TextAlign.Left => box.X, TextAlign.Right => box.Right - width, _ => box.Center.X - width / 2 };
        return box with { X = x, Width = width };
    }
}
