using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;
using GameMenu = Spindle.Game.Menu;

namespace Spindle.App.Scenes.Menu;

/// <summary>
/// Says why a locked ball did not unlock: pressed with fewer diamonds than it costs, the ball shakes and a note
/// tells the price for a moment. Prices the player cannot pay are shown in red.
/// </summary>
public sealed class BallShopFeedback : Behaviour
{
    public const float NoteSeconds = 1.8f;
    public const float ShakeSeconds = 0.35f;

    public GameMenu? Menu;
    public UIText? Note;
    public UIText?[] Prices = Array.Empty<UIText?>();
    private UIButton? _shaking;
    private Vector2 _home;
    private float _shakeAge = ShakeSeconds, _noteAge = NoteSeconds;

    /// <summary>Bound after the menu's own handler: the press has been judged by then.</summary>
    public void AfterBallPress(int index)
    {
        if (Menu is null || index < 0 || index >= Menu.balls.Length) return;
        if (Menu.IsBallUnlocked(index)) return;
        if (_shaking is not null) _shaking.Position = _home;
        _shaking = Menu.balls[index];
        _home = _shaking.Position;
        _shakeAge = 0f;
        _noteAge = 0f;
        Note?.Object.SetShown(true);
    }

    public override void OnFrame()
    {
        float dt = Runtime.Time.FrameTime;
        if (_shaking is not null)
        {
            _shakeAge += dt;
            var image = _shaking.Object.Find<UIImage>();
            var offset = _shakeAge < ShakeSeconds ? new Vector2(10f * MathF.Sin(_shakeAge * 60f) * (1f - _shakeAge / ShakeSeconds), 0) : Vector2.Zero;
            _shaking.Position = _home + offset;
            if (image is not null) image.Position = _shaking.Position;
            if (_shakeAge >= ShakeSeconds) _shaking = null;
        }
        if (Note is not null && Note.Object.ShownSelf)
        {
            _noteAge += dt;
            Note.Color = Note.Color with { A = _noteAge < NoteSeconds - 0.4f ? 1f : MathF.Max(0f, (NoteSeconds - _noteAge) / 0.4f) };
            if (_noteAge >= NoteSeconds) Note.Object.SetShown(false);
        }
        if (Menu is null) return;
        bool short_ = Menu.numDiamond < GameMenu.BallPrice;
        foreach (var p in Prices)
            if (p is not null) p.Color = short_ ? Color4.FromHex(0xFF6B6B) : Color4.White;
    }
}
