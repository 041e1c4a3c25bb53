using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.App.Pause;

/// <summary>
/// The pause button of a level (top centre, between the level and the diamonds) and of the ring mode (top right, clear
/// of its back button and ring count). It answers to the press itself, so the pointer that went down on it never
/// reaches the game: the game is paused before the behaviours of that frame run.
/// </summary>
public sealed class PauseButton
{
    public const string ObjectName = "PauseButton";
    public static readonly Vector2 Size = new(52, 52);
    /// <summary>Over the level's HUD plates, under its effects and win screen.</summary>
    public const int Sort = 24;
    private static readonly Color4 Plate = new(0.05f, 0.08f, 0.16f, 0.62f);

    private readonly UIButton _button;
    private bool _clicked;

    private PauseButton(UIButton button)
    {
        _button = button;
        button.Clicked += () => _clicked = true;
    }

    public SceneObject Object => _button.Object;
    public UIButton Button => _button;

    /// <summary>Builds the button for a level (<paramref name="ringMode"/> false) or for the ring mode.</summary>
    public static PauseButton Build(Runtime rt, bool ringMode)
    {
        var anchor = ringMode ? new Vector2(1, 0) : new Vector2(0.5f, 0);
        var at = ringMode ? new Vector2(-48, 44) : new Vector2(0, 40);
        var o = rt.CreateObject(ObjectName);
        o.Attach(new UIImage { Anchor = anchor, Position = at, Size = Size, Color = Plate, CornerRadius = 1f, SortOrder = Sort });
        var button = o.Attach(new UIButton { Anchor = anchor, Position = at, Size = Size, SortOrder = Sort });
        var icon = rt.CreateObject("PauseIcon", o);
        icon.Attach(new UIImage { Anchor = anchor, Position = at, Size = new Vector2(30, 30), Texture = Icons.Pause, SortOrder = Sort + 1, BlocksPointer = false });
        return new PauseButton(button);
    }

    /// <summary>True once when the pointer went down on the button this frame, or when it was clicked since the last ask.</summary>
    public bool Asked(UISystem? ui, bool pressedThisFrame)
    {
        bool asked = _clicked || (pressedThisFrame && ui is not null && ReferenceEquals(ui.PressedButton, _button));
        _clicked = false;
        return asked;
    }
}
