using System.Numerics;
using Spindle.Platform.Audio;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;
using GameMenu = Spindle.Game.Menu;

namespace Spindle.App.Scenes.Menu;

/// <summary>
/// The ball buttons' shop: an unlocked ball is selected at once; a locked one the diamonds pay for is bought only once
/// the player says so on the <see cref="UnlockDialog"/>, which then celebrates the unlock (a pop, a burst of stars, a
/// sound) with the ball selected; a locked one pressed without enough diamonds shakes while a note tells the price.
/// Buying and selecting are the menu's own (<see cref="GameMenu.BallSelection"/>). Prices the player cannot pay are red.
/// </summary>
public sealed class BallShopFeedback : Behaviour
{
    public const float NoteSeconds = 1.8f;
    public const float ShakeSeconds = 0.35f;
    public const float CelebrateSeconds = 2.2f;

    public GameMenu? Menu;
    public UIText? Note;
    public UIText?[] Prices = Array.Empty<UIText?>();
    public UnlockDialog? Dialog;
    private UIButton? _shaking;
    private Vector2 _home;
    private float _shakeAge = ShakeSeconds, _noteAge = NoteSeconds;
    private int _asking = -1;
    private float _celebrationAge = -1f;

    /// <summary>The ball whose purchase the dialog asks about; -1 when none.</summary>
    public int Asking => _asking;
    /// <summary>Whether the Dialog is celebrating an unlock.</summary>
    public bool Celebrating => _celebrationAge >= 0f;

    /// <summary>Bound to ball button <paramref name="index"/>: the press the menu's own handler would get, asked about first when it buys.</summary>
    public void Press(int index)
    {
        if (Menu is null || index < 0 || index >= Menu.balls.Length) return;
        if (!Menu.IsBallUnlocked(index) && Menu.numDiamond >= GameMenu.BallPrice && Dialog is not null)
        {
            _asking = index;
            Dialog.Ask(MenuSceneSource.BallImages[Math.Min(index, MenuSceneSource.BallImages.Count - 1)]);
            return;
        }
        Menu.BallSelection();
        AfterBallPress(index);
    }

    /// <summary>The dialog's unlock button: buys the ball asked about, as the press on it would have, and celebrates.</summary>
    public void Confirm()
    {
        if (Menu is null || Dialog is null || _asking < 0) return;
        int index = _asking;
        _asking = -1;
        var ui = Runtime.GetSystem<UISystem>();
        if (ui is not null) ui.SelectedObject = Menu.balls[index].Object;
        Menu.BallSelection();
        if (!Menu.IsBallUnlocked(index))
        {
            Dialog.Close();
            return;
        }
        _celebrationAge = 0f;
        Dialog.Celebrate();
        Runtime.Audio.Play(SynthClips.WinClip, 0.8f);
    }

    /// <summary>The dialog's cancel button, and a press that ends the celebration.</summary>
    public void Dismiss()
    {
        _asking = -1;
        _celebrationAge = -1f;
        Dialog?.Close();
    }

    /// <summary>After the menu judged a press: a locked ball that stayed locked shakes and the note shows.</summary>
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
        if (_celebrationAge >= 0f && Dialog is not null)
        {
            _celebrationAge += dt;
            Dialog.Animate(_celebrationAge);
            if (_celebrationAge >= CelebrateSeconds) Dismiss();
        }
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
