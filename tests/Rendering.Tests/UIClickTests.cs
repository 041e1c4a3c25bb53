/*
 * Scripted pointer input is run through the UI system to check which button clicks, what becomes
 * selected and in which order elements are drawn. Fixture builds a world with one enabled and one
 * disabled button and records the name of each clicked button. Input is queued on the world first
 * and takes effect when a frame is stepped, so assertions come after Frames. SelectionProbe looks
 * at the same state from inside a behaviour's frame.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.UI;

namespace Rendering.Tests;

public class UIClickTests
{
    private sealed class Fixture
    {
        public readonly TestWorld World = new();
        public readonly UISystem Ui;
        public readonly UIButton Play, Locked;
        public readonly List<string> Clicks = new();

        /// <summary>
        /// The buttons are 80 high and centred at y 380 and 580, so they span 340 to 420 and 540 to
        /// 620, leaving a gap around the screen's centre.
        /// </summary>
        public Fixture()
        {
            (Ui, _) = PresentationSystems.Install(World.Runtime);
            Play = Button("Play", new Vector2(0, -100));
            Locked = Button("Locked", new Vector2(0, 100));
            Locked.Interactable = false;
        }

        /// <summary>
        /// The image and the button share one rectangle and sort order, so each name appears twice
        /// in the list of visible elements.
        /// </summary>
        public UIButton Button(string name, Vector2 position, int sortOrder = 0)
        {
            var obj = World.Runtime.CreateObject(name);
            obj.Attach(new UIImage { Position = position, Size = new(200, 80), SortOrder = sortOrder });
            var b = obj.Attach(new UIButton { Position = position, Size = new(200, 80), SortOrder = sortOrder });
            b.Clicked += () => Clicks.Add(name);
            return b;
        }

        // Centre of the 540 × 960 virtual screen plus the element's offset.
        public static Vector2 At(Vector2 offset) => new Vector2(270, 480) + offset;

        /// <summary>
        /// Press and release fall in separate frames. The pointer moves before the release, so a
        /// given up position is where the button is let go; without one the release happens in
        /// place.
        /// </summary>
        public void Click(Vector2 down, Vector2? up = null)
        {
            World.Input.Press(down);
            World.Frames(1);
            World.Input.SetPosition(up ?? down);
            World.Input.Release();
            World.Frames(1);
        }
    }

    [Fact]
    public void Enabled_button_clicks_and_becomes_the_selected_object()
    {
        var f = new Fixture();
        f.Click(Fixture.At(new(0, -100)));
        Assert.Equal(["Play"], f.Clicks);
        Assert.Same(f.Play.Object, f.Ui.SelectedObject);
    }

    [Fact]
    public void Disabled_button_ignores_the_click_and_selection_stays()
    {
        var f = new Fixture();
        // Play is clicked first so that there is a selection for the disabled button to leave
        // untouched.
        f.Click(Fixture.At(new(0, -100)));
        f.Click(Fixture.At(new(0, 100)));
        Assert.Equal(["Play"], f.Clicks);
        Assert.Same(f.Play.Object, f.Ui.SelectedObject);
    }

    [Theory]
    [InlineData(0, -100, 0, 100)]   // pressed on one button, released on another
    [InlineData(0, -100, 0, 300)]   // released over nothing
    [InlineData(0, 300, 0, -100)]   // pressed on nothing, released over the button
    public void A_click_needs_press_and_release_on_the_same_button(float dx, float dy, float ux, float uy)
    {
        var f = new Fixture();
        // With both buttons enabled, a missing click can only come from the press and release not
        // matching.
        f.Locked.Interactable = true;
        f.Click(Fixture.At(new(dx, dy)), Fixture.At(new(ux, uy)));
        Assert.Empty(f.Clicks);
        Assert.Null(f.Ui.SelectedObject);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_clicks_and_a_release_then_press_in_one_frame_clicks_once()
    {
        var f = new Fixture();
        // Both edges arrive before a single step, so the click would be lost if only the held
        // state were looked at once per frame.
        f.World.Input.Click(Fixture.At(new(0, -100)));
        f.World.Frames(1);
        Assert.Equal(["Play"], f.Clicks);

        // held on Play, then in one frame released and pressed again: the first press clicks, the second waits for its release
        f.World.Input.Press(Fixture.At(new(0, -100)));
        f.World.Frames(1);
        f.World.Input.Release();
        f.World.Input.Press(Fixture.At(new(0, -100)));
        f.World.Frames(1);
        Assert.Equal(["Play", "Play"], f.Clicks);
        Assert.Same(f.Play, f.Ui.PressedButton);
        f.World.Input.Release();
        f.World.Frames(1);
        Assert.Equal(["Play", "Play", "Play"], f.Clicks);
    }

    [Fact]
    public void Hidden_buttons_and_buttons_under_a_panel_are_not_pressed()
    {
        var f = new Fixture();
        f.Play.Object.SetShown(false);
        f.Click(Fixture.At(new(0, -100)));
        Assert.Empty(f.Clicks);

        f.Play.Object.SetShown(true);
        var panel = f.World.Runtime.CreateObject("Panel");
        // The panel fills the whole 540 × 960 screen at order 10, above the buttons' 0, and blocks
        // them although it has no button itself. Close, at order 11, lies above it and is
        // reachable again.
        panel.Attach(new UIImage { Size = new(540, 960), SortOrder = 10 });
        f.Click(Fixture.At(new(0, -100)));
        Assert.Empty(f.Clicks);

        var close = f.Button("Close", new Vector2(0, -100), sortOrder: 11);
        f.Click(Fixture.At(new(0, -100)));
        Assert.Equal(["Close"], f.Clicks);
        Assert.Same(close.Object, f.Ui.SelectedObject);
    }

    [Fact]
    public void Clicks_are_handled_before_the_behaviours_frame_and_while_game_input_is_blocked()
    {
        var f = new Fixture();
        // The probe records the selection during the release frame itself. It sees "Play" only if
        // the UI system has handled the click before behaviours run.
        var probe = f.World.Runtime.CreateObject("Probe").Attach(new SelectionProbe());
        f.World.Runtime.InputBlocked = true;
        f.Click(Fixture.At(new(0, -100)));
        Assert.Equal(["Play"], f.Clicks);
        Assert.Equal("Play", probe.SeenOnClickFrame);
    }

    [Fact]
    public void Drawing_order_is_sort_order_then_creation_order()
    {
        var f = new Fixture();
        var rt = f.World.Runtime;
        var top = rt.CreateObject("Top").Attach(new UIImage { SortOrder = 5 });
        var late = rt.CreateObject("Late").Attach(new UIText());
        f.World.Frames(1);
        var order = f.Ui.Visible.Select(e => e.Object.Name).ToList();
        // Top was created before Late but has order 5, so it comes last; the others share order 0
        // and keep creation order.
        Assert.Equal(["Play", "Play", "Locked", "Locked", "Late", "Top"], order);
        // The centre, y 480, falls between the two buttons, so neither competes with Top.
        Assert.Same(top, f.Ui.TopmostAt(Fixture.At(Vector2.Zero)));
        Assert.Contains(late, f.Ui.Visible);
    }

    [Fact]
    public void The_drawing_order_follows_hides_shows_and_sort_order_changes_between_frames()
    {
        var f = new Fixture();
        var rt = f.World.Runtime;
        var panel = rt.CreateObject("Panel");
        var label = rt.CreateObject("Label", panel).Attach(new UIText { Text = "x" });
        f.World.Frames(1);
        // Distinct folds each button's image and button into one name, placed where the first of
        // them is drawn.
        string Order() => string.Join(",", f.Ui.Visible.Select(e => e.Object.Name).Distinct());
        Assert.Equal("Play,Locked,Label", Order());

        panel.SetShown(false); // hiding a parent hides what lies below it
        f.World.Frames(1);
        Assert.Equal("Play,Locked", Order());
        panel.SetShown(true);
        // Both of Play's elements must move; if one stayed at 0, the name would still come first
        // in Order.
        foreach (var e in f.Play.Object.Components.OfType<UIElement>()) e.SortOrder = 3; // nothing joins or leaves: the order still follows
        f.World.Frames(1);
        Assert.Equal("Locked,Label,Play", Order());
        label.SortOrder = 4;
        f.World.Frames(1);
        Assert.Equal("Locked,Play,Label", Order());
    }

    [Fact]
    public void Selected_object_is_absent_once_destroyed()
    {
        var f = new Fixture();
        f.Click(Fixture.At(new(0, -100)));
        f.World.Runtime.Destroy(f.Play.Object);
        f.World.Frames(1);
        Assert.Null(f.Ui.SelectedObject);
    }

    /// <summary>
    /// Reads the raw input so that it still sees the release while game input is blocked. The field
    /// stays null until a release frame comes, and each later one overwrites it.
    /// </summary>
    private sealed class SelectionProbe : Behaviour
    {
        public string? SeenOnClickFrame;

        public override void OnFrame()
        {
            var ui = Runtime.GetSystem<UISystem>()!;
            if (Runtime.RawInput.PrimaryReleasedThisFrame) SeenOnClickFrame = ui.SelectedObject?.Name;
        }
    }
}
