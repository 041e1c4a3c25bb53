using System.Globalization;
using System.Numerics;
using Qorv;
using Spindle.App.Levels.Effects;
using Spindle.Game;
using Spindle.Platform.Audio;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.App.Scenes.Rings;

/// <summary>
/// The end of a ring game, while the ball stands before the reload: a win shows its card (rings passed, time, best,
/// one diamond won) under confetti; a loss shatters the ball, shakes the view and flashes "Try again". A new press
/// away from the buttons ends the moment at once. The time counts while the ball moves, from its first fall in the scene.
/// </summary>
public sealed class RingsMoment : Behaviour, ILevelEventListener
{
    /// <summary>Preference key of the fastest win, in milliseconds (absent: none yet).</summary>
    public const string BestTimeKey = "RingsBestTime";
    public const string DiamondKey = "DiamondScore";
    /// <summary>Diamonds a win adds.</summary>
    public const int Reward = 1;
    /// <summary>A press this soon after the end does not skip it (the drag that ended the game may still be going on).</summary>
    public const float SkipAfter = 0.35f;
    public const float ShakeSeconds = 0.35f, ShakeAmount = 0.22f, FlashSeconds = 0.5f;

    public Ball? Ball;
    public SceneObject? BallLook;
    public RingsEndPanel? Panel;
    public RingsProgress? Progress;
    public CameraView? View;
    public SoundSource? Sound;
    public ObjectTemplate? Pieces;
    public int Rings;

    private Confetti? _confetti;
    private float _playTime, _endAge;
    private bool _won, _lost;

    public bool Won => _won;
    public bool Lost => _lost;
    /// <summary>Seconds the ball has moved in this scene before the end.</summary>
    public float PlayTime => _playTime;

    public override void OnStart()
    {
        if (Panel is not null) _confetti = new Confetti(Panel.ConfettiPieces, seed: 41);
        LevelEvents.Of(Runtime).Subscribe(this);
    }

    public override void OnDestroyed() => LevelEvents.Of(Runtime).Unsubscribe(this);

    public override void OnFrame()
    {
        if (Ball is null || !Ball.IsAttached) return;
        float dt = Runtime.Time.FrameTime;
        if (!_won && !_lost)
        {
            if (Ball.Move) _playTime += dt;
            return;
        }
        _endAge += dt;
        // a press on the back or pause button is theirs, not a skip
        if (_endAge >= SkipAfter && Runtime.Input.PrimaryPressedThisFrame && Runtime.GetSystem<UISystem>()?.HoveredButton is null)
            Ball.Reload();
    }

    public void OnRingWon(in RingEnd e)
    {
        if (_won || _lost || Panel is not { } p) return;
        _won = true;
        var prefs = Runtime.Services.Prefs;
        int ms = (int)MathF.Round(_playTime * 1000f);
        int best = prefs.GetInt(BestTimeKey);
        bool newBest = best <= 0 || ms < best;
        if (newBest)
        {
            prefs.SetInt(BestTimeKey, ms);
            best = ms;
        }
        int diamonds = prefs.GetInt(DiamondKey) + Reward;
        prefs.SetInt(DiamondKey, diamonds);

        p.Passed.Text = Count(Rings, Rings);
        p.Time.Text = QORVLocalization.getString("time") + " " + Seconds(ms);
        p.Best.Text = QORVLocalization.getString("best") + " " + Seconds(best);
        p.Reward.Text = "+" + Reward.ToString(CultureInfo.InvariantCulture);
        p.Diamonds.Text = QORVLocalization.getString("diamonds") + " " + diamonds.ToString(CultureInfo.InvariantCulture);
        p.Win.SetShown(true);
        p.NewBest.Object.SetShown(newBest);
        _confetti?.Start();
        Sound?.PlayOneShot(SynthClips.WinClip);
        Runtime.Services.Log.Info($"rings won in {Seconds(ms)}{(newBest ? " (a new best)" : ", best " + Seconds(best))}: +{Reward} diamond, {diamonds} in all");
    }

    public void OnRingLost(in RingEnd e)
    {
        if (_won || _lost || Panel is not { } p) return;
        _lost = true;
        int passed = Math.Min(Progress?.Passed ?? 0, Rings);
        BallLook?.SetShown(false);
        if (Pieces is not null && Ball is not null) Runtime.CopyTemplate(Pieces, Ball.Node.Position, Quaternion.Identity);
        Sound?.PlayOneShot(SynthClips.DeathClip);
        p.LossPassed.Text = QORVLocalization.getString("ringspassed") + " " + Count(passed, Rings);
        p.Loss.SetShown(true);
        Runtime.Services.Log.Info($"rings lost after {passed} of {Rings} rings");
    }

    public override void OnAfterFrame()
    {
        float dt = Runtime.Time.FrameTime;
        _confetti?.Update(dt);
        if (Panel is not { } p || (!_won && !_lost)) return;
        float t = _endAge;
        if (_won)
        {
            p.Hint.Color = p.Hint.Color with { A = 0.7f + 0.3f * MathF.Sin(t * 5f) };
            return;
        }
        if (View is not null && View.IsAttached)
        {
            float fade = MathF.Max(0f, 1f - t / ShakeSeconds);
            View.ShakeOffset = fade <= 0 ? Vector3.Zero
                : new Vector3(MathF.Sin(t * 71f), MathF.Sin(t * 53f + 1.3f), 0) * (ShakeAmount * fade);
        }
        float k = Math.Clamp(t / FlashSeconds, 0f, 1f);
        p.Flash.Color = p.Flash.Color with { A = 0.5f * (1f - k) + 0.12f };
        p.TryAgain.FontSize = 56f * (1f + 0.35f * MathF.Pow(MathF.Max(0f, 1f - t / 0.15f), 2));
    }

    private static string Count(int n, int of) =>
        n.ToString(CultureInfo.InvariantCulture) + " / " + of.ToString(CultureInfo.InvariantCulture);

    private static string Seconds(int ms) =>
        (ms / 1000.0).ToString("0.0", CultureInfo.InvariantCulture) + " " + QORVLocalization.getString("seconds");
}
