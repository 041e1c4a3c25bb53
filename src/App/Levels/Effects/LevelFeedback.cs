using System.Globalization;
using System.Numerics;
using Qorv;
using Spindle.App.Scenes.Menu;
using Spindle.Game;
using Spindle.Platform.Audio;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;
using Spindle.Platform.Rendering;
using Spindle.Platform.Services;
using Spindle.Platform.UI;

namespace Spindle.App.Levels.Effects;

/// <summary>
/// The level's look and feel, read off the level's own state after every frame (the play rules stay untouched):
/// a bounce lays a splat and squashes the ball, points pop up as "+N", a broken piece cracks, blocks cleared in a
/// row without touching the safe sector show a combo, the progress bar fills, a death shakes the view and flashes,
/// and the completion panel becomes the win screen with confetti. Nothing here allocates per frame.
/// </summary>
public sealed class LevelFeedback : Behaviour
{
    /// <summary>Rise of the ball's vertical speed within one frame that counts as a bounce (units per second).</summary>
    public const float BounceJump = 2.5f;
    public const float ShakeSeconds = 0.35f;
    public const float ShakeAmount = 0.22f;
    public const float FailSeconds = 0.5f;
    public const float ComboSeconds = 1.1f;

    public GameMaster? Master;
    public BallManager? Balls;
    public LevelHudParts? Hud;
    public SplatDecals? Splats;
    public BallSquash? Squash;
    public ScorePopups? Popups;
    public Confetti? ConfettiBurst;
    public CameraView? View;
    public SoundSource? Sound;
    public string? NextLevel;
    public Color4 LevelColour = Color4.White;

    private string[] _comboTexts = Array.Empty<string>();
    private float _lastVy;
    private int _lastScore, _lastDiamonds, _lastBlocks = -1, _lastPieces = -1, _totalBlocks;
    private int[] _piecesAtStart = Array.Empty<int>();
    private bool _touchedSafe = true, _pickUpPending, _dead, _won;
    private int _streak;
    private float _comboAge = ComboSeconds, _deathAge, _shownProgress;

    /// <summary>Blocks cleared in a row without a bounce on the safe sector (the combo shown from 2 on).</summary>
    public int Streak => _streak;
    public bool Dead => _dead;
    public bool Won => _won;
    /// <summary>Share of the level's blocks cleared, counting the broken pieces of the current block.</summary>
    public float Progress { get; private set; }
    public int Bounces { get; private set; }

    public override void OnStart()
    {
        if (Master?.blockMaterial is { } block) LevelColour = block.Color;
        string word = QORVLocalization.getString("combo");
        _comboTexts = new string[64];
        for (int i = 0; i < _comboTexts.Length; i++) _comboTexts[i] = word + " ×" + i.ToString(CultureInfo.InvariantCulture);
        if (Hud?.NextButton is { } next) next.Clicked += OpenNextLevel;
        if (Hud?.LevelsButton is { } levels) levels.Clicked += OpenLevelGrid;
        if (Hud?.CurrentDisc is { } disc) disc.Color = LevelColour;
        if (Hud?.ProgressFill is { } fill) fill.Color = Lighter(LevelColour);
    }

    private void OpenNextLevel()
    {
        if (NextLevel is not null && Runtime.Scenes.Contains(NextLevel)) Runtime.LoadScene(NextLevel);
    }

    private void OpenLevelGrid()
    {
        Runtime.RunState<MenuSceneSource.MenuRequest>().OpenLevelSelection = true;
        Master?.LevelSelection();
    }

    public override void OnAfterFrame()
    {
        if (Master is null || Balls is null || !Balls.IsAttached) return;
        float dt = Runtime.Time.FrameTime;
        if (_lastBlocks < 0) Begin();

        var ball = Balls.Object;
        float vy = Balls.rb?.Velocity.Y ?? 0f;
        if (Master.gameStarted && ball.ShownSelf && vy - _lastVy > BounceJump) OnBounce(ball.Node.Position);
        _lastVy = vy;

        if (Master.score > _lastScore) Popup(ScorePopups.TextFor(Master.score - _lastScore), LevelHud.Gold, ball.Node.Position, 0);
        _lastScore = Master.score;
        if (Master.diamondScore > _lastDiamonds)
        {
            Popup(ScorePopups.TextFor(Master.diamondScore - _lastDiamonds), Color4.FromHex(0x4DE8F4), ball.Node.Position, 1);
            _pickUpPending = true;
        }
        _lastDiamonds = Master.diamondScore;
        // a diamond is picked up when the ball leaves it
        if (_pickUpPending && !Balls.isCollided)
        {
            _pickUpPending = false;
            Sound?.PlayOneShot(SynthClips.PickUpClip);
        }

        TrackBlocks();
        if (!_dead && !ball.ShownSelf && !_won)
        {
            _dead = true;
            Runtime.Services.Log.Info($"level {Runtime.ActiveSceneName}: the ball broke (score {Master.score})");
        }
        if (!_won && (Master.lvlCompletePanel?.ShownSelf ?? false)) ShowWin();

        Splats?.Update(dt);
        Squash?.Update(dt, ball.ShownSelf ? vy : 0f);
        Popups?.Update(dt);
        ConfettiBurst?.Update(dt);
        UpdateProgressBar(dt);
        UpdateCombo(dt);
        UpdateDeath(dt);
        UpdateStartHint();
    }

    private void Begin()
    {
        _totalBlocks = Master!.blocks.Count;
        _lastBlocks = _totalBlocks;
        _piecesAtStart = new int[_totalBlocks];
        for (int i = 0; i < _totalBlocks; i++) _piecesAtStart[i] = Master.blocks[i].Find<BlockScript>()?.destroyedBlocks.Count ?? 0;
        _lastPieces = RemainingPieces();
        _lastScore = Master.score;
        _lastDiamonds = Master.diamondScore;
    }

    private void OnBounce(Vector3 ballPosition)
    {
        Bounces++;
        Squash?.Bounce();
        float radius = LevelGeometry.BallRadius;
        var from = ballPosition;
        if (!Runtime.Physics().Raycast(from, -Vector3.UnitY, out var hit, radius + 0.9f)) return;
        var surface = hit.Object;
        if (surface.Tag == "Opening") _touchedSafe = true;
        if (surface.Tag is "Opening" or "Destroy") Splats?.Place(hit.Point, surface);
    }

    private void Popup(string text, Color4 colour, Vector3 world, int row)
    {
        if (Popups is null || View is null || !View.IsAttached) return;
        var ui = Runtime.GetSystem<UISystem>();
        var screen = ui?.ScreenSize ?? new Vector2(UIElement.ReferenceWidth, UIElement.ReferenceHeight);
        if (!View.WorldToScreen(world, screen, out var pixel)) return;
        float scale = UILayout.Scale(screen);
        Popups.Show(text, colour, pixel / scale + new Vector2(62, -30 - 36 * row));
    }

    private int RemainingPieces()
    {
        int n = 0;
        var blocks = Master!.blocks;
        for (int i = 0; i < blocks.Count; i++)
        {
            var script = SceneObject.Exists(blocks[i]) ? blocks[i].Find<BlockScript>() : null;
            if (script is not null) n += script.destroyedBlocks.Count;
        }
        return n;
    }

    private void TrackBlocks()
    {
        int pieces = RemainingPieces();
        if (pieces < _lastPieces) Sound?.PlayOneShot(SynthClips.BreakClip);
        _lastPieces = pieces;

        int blocks = Master!.blocks.Count;
        if (blocks < _lastBlocks)
        {
            for (int k = 0; k < _lastBlocks - blocks; k++)
            {
                _streak = _touchedSafe ? 1 : _streak + 1;
                _touchedSafe = false;
            }
            if (_streak >= 2 && Hud?.Combo is { } combo)
            {
                combo.Text = _comboTexts[Math.Min(_streak, _comboTexts.Length - 1)];
                combo.Object.SetShown(true);
                _comboAge = 0f;
            }
        }
        _lastBlocks = blocks;

        float cleared = _totalBlocks - blocks;
        if (blocks > 0 && _totalBlocks - blocks < _piecesAtStart.Length)
        {
            int start = _piecesAtStart[_totalBlocks - blocks];
            int left = Master.blocks[0].Find<BlockScript>()?.destroyedBlocks.Count ?? start;
            if (start > 0) cleared += Math.Clamp(1f - left / (float)start, 0f, 1f);
        }
        Progress = _totalBlocks > 0 ? Math.Clamp(cleared / _totalBlocks, 0f, 1f) : 0f;
    }

    private void UpdateProgressBar(float dt)
    {
        _shownProgress += (Progress - _shownProgress) * MathF.Min(1f, 10f * dt);
        if (Hud?.ProgressFill is { } fill) fill.Size = new Vector2(Hud.ProgressWidth * _shownProgress, fill.Size.Y);
        if (Hud?.NextDisc is { } next && Progress >= 1f) next.Color = LevelColour;
    }

    private void UpdateCombo(float dt)
    {
        if (Hud?.Combo is not { } combo || !combo.Object.ShownSelf) return;
        _comboAge += dt;
        float k = _comboAge / ComboSeconds;
        if (k >= 1f) { combo.Object.SetShown(false); return; }
        combo.FontSize = 46f * (k < 0.12f ? 1.5f - 0.5f * k / 0.12f : 1f);
        combo.Color = combo.Color with { A = k < 0.7f ? 1f : 1f - (k - 0.7f) / 0.3f };
    }

    private void UpdateDeath(float dt)
    {
        if (!_dead) return;
        _deathAge += dt;
        float t = _deathAge;
        if (View is not null && View.IsAttached)
        {
            float fade = MathF.Max(0f, 1f - t / ShakeSeconds);
            View.ShakeOffset = fade <= 0 ? Vector3.Zero
                : new Vector3(MathF.Sin(t * 71f), MathF.Sin(t * 53f + 1.3f), 0) * (ShakeAmount * fade);
        }
        if (Hud?.FailFlash is { } flash)
        {
            flash.Object.SetShown(true);
            float k = Math.Clamp(t / FailSeconds, 0f, 1f);
            flash.Color = flash.Color with { A = 0.5f * (1f - k) + 0.12f };
            if (Hud.FailText is { } text) text.FontSize = 56f * (1f + 0.35f * MathF.Pow(MathF.Max(0f, 1f - t / 0.15f), 2));
        }
    }

    private void UpdateStartHint()
    {
        if (Hud?.StartText is not { } hint || !hint.Object.ShownSelf) return;
        float a = 0.82f + 0.18f * MathF.Sin((float)Runtime.Time.TotalTime * 4f);
        hint.Color = Color4.White.WithAlpha(a);
    }

    private void ShowWin()
    {
        _won = true;
        if (Hud is null || Master is null) return;
        var prefs = Runtime.Services.Prefs;
        int best = Math.Max(Master.score, Math.Max(Master.bestScore, prefs.GetInt("BestScore")));
        if (Hud.WinScore is { } score) score.Text = Master.score.ToString(CultureInfo.InvariantCulture);
        if (Hud.WinBest is { } bestText) bestText.Text = QORVLocalization.getString("best") + " " + best.ToString(CultureInfo.InvariantCulture);
        if (Hud.WinDiamonds is { } diamonds) diamonds.Text = Master.diamondScore.ToString(CultureInfo.InvariantCulture);
        // the win card carries the numbers now; the in-level texts would peek out around it
        Master.ingamePanel?.SetShown(false);
        ConfettiBurst?.Start();
        Runtime.Services.Log.Info($"level {Runtime.ActiveSceneName} completed: score {Master.score}, best {best}, diamonds {Master.diamondScore}");
    }

    private static Color4 Lighter(Color4 c) => new(c.R + (1 - c.R) * 0.35f, c.G + (1 - c.G) * 0.35f, c.B + (1 - c.B) * 0.35f, 1f);
}
