using System.Globalization;
using System.Numerics;
using Qorv;
using Spindle.Game;
using Spindle.Platform.Audio;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.App.Levels.Effects;

/// <summary>
/// The level's look and feel, driven by the level events (the play rules stay untouched): a bounce lays a splat and
/// squashes the ball, points pop up as "+N", a breaking piece and a pick-up sound, a combo shows its count, a death
/// shakes the view and flashes. Nothing here allocates per frame.
/// </summary>
public sealed class LevelFeedback : Behaviour, ILevelEventListener
{
    public const float ShakeSeconds = 0.35f;
    public const float ShakeAmount = 0.22f;
    public const float FailSeconds = 0.5f;
    public const float ComboSeconds = 1.1f;
    public static readonly Color4 DiamondColour = Color4.FromHex(0x4DE8F4);

    public GameMaster? Master;
    public BallManager? Balls;
    public LevelHudParts? Hud;
    public SplatDecals? Splats;
    public BallSquash? Squash;
    public ScorePopups? Popups;
    public CameraView? View;
    public SoundSource? Sound;

    /// <summary>Combo counts with a text of their own; a longer combo shows the last.</summary>
    private const int ComboTexts = 64;
    private const string ComboSeparator = " ×";
    private string _comboWord = "";
    private DebrisPool? _debris;
    private bool _bounced, _dead, _started, _warmed;
    private int _combo;
    private float _comboAge = ComboSeconds, _deathAge;

    /// <summary>The combo shown last (blocks cleared in a row without a bounce on the safe sector); 0 before any.</summary>
    public int Streak => _combo;
    public bool Dead => _dead;
    public int Bounces { get; private set; }

    public override void OnStart()
    {
        string word = QORVLocalization.getString("combo");
        _comboWord = word;
        Runtime.RunState<NumberTexts>().Prepare(word, ComboSeparator, 0, ComboTexts);
        LevelEvents.Of(Runtime).Subscribe(this);
        _debris = DebrisPool.Of(Runtime);
    }

    /// <summary>Enough falling copies for <see cref="WarmBlocks"/> blocks falling away at once, made in the level's first frame (once
    /// its blocks and placements are laid out).</summary>
    private void WarmDebris()
    {
        _warmed = true;
        if (Master is null || _debris is null) return;
        int pieces = 0, places = 0, own = 1, parts = PlacedParts;
        foreach (var block in Master.blocks)
        {
            if (!SceneObject.Exists(block)) continue;
            var node = block.Node;
            int count = 0;
            for (int c = 0; c < node.ChildCount; c++)
            {
                var piece = node.GetChild(c).Object;
                if (!Falls(piece)) continue;
                count++;
                Widen(piece.Node, ref own, ref parts);
                _debris.Name(piece.Name);
            }
            pieces = Math.Max(pieces, count);
            places = Math.Max(places, block.Find<BlockScript>()?.prefabLocations?.Node.ChildCount ?? 0);
        }
        bool placing = RandomPlacer.instance is { IsAttached: true } placer && ReferenceEquals(placer.Runtime, Runtime);
        if (placing)
        {
            foreach (var placed in RandomPlacer.instance!.instantiatedPrefab)
                if (SceneObject.Exists(placed)) Widen(placed.Node, ref own, ref parts);
            foreach (var name in PlacedNames) _debris.Name(name);
        }
        _debris.Warm(WarmBlocks * pieces, own, 0);
        if (placing) _debris.Warm(Math.Max(WarmBlocks * places, PlacedCopies), own, parts);
    }

    /// <summary>What the placer lays out, each a source of falling copies (and the most parts any of them has).</summary>
    private static readonly string[] PlacedNames = { "Diamond", "ExtraPoint", "triangle", "Obstacle 1", "Obstacle 2", "Obstacle 3" };
    private const int PlacedParts = 4;
    /// <summary>Copies with parts kept at least once a level places objects (what fell on broken pieces falls too).</summary>
    private const int PlacedCopies = 24;
    /// <summary>Blocks whose copies may be falling at once (a ball dropping through several blocks in a row).</summary>
    private const int WarmBlocks = 4;

    /// <summary>The parts of a block that fall away with it (its spikes and placement marks do not).</summary>
    private static bool Falls(SceneObject piece) => piece.Name is not ("TopSpikes" or "Locations");

    private static void Widen(SceneNode source, ref int own, ref int parts)
    {
        var (o, p) = FallingDebris.ShapesOf(source);
        own = Math.Max(own, o);
        parts = Math.Max(parts, p);
    }

    public override void OnDestroyed()
    {
        LevelEvents.Of(Runtime).Unsubscribe(this);
        _debris?.Recall();
    }

    public void OnPlayStarted(in PlayStart e) => _started = true;

    public void OnBounce(in BallBounce e)
    {
        Bounces++;
        Squash?.Bounce();
        // the splat goes where the ball stands after the frame, once the physics step is over
        _bounced = true;
    }

    public void OnPointsScored(in PointsScored e)
    {
        var at = BallPosition;
        if (e.Points > 0) Popup(ScorePopups.TextFor(e.Points), LevelHud.Gold, at, 0);
        if (e.Diamonds > 0) Popup(ScorePopups.TextFor(e.Diamonds), DiamondColour, at, 1);
    }

    public void OnPieceBroken(in PieceBreak e)
    {
        Sound?.PlayOneShot(SynthClips.BreakClip);
        // what the piece carried goes with it (a pick-up the ball takes is not shown falling)
        if (RandomPlacer.instance is not { IsAttached: true } placer || !ReferenceEquals(placer.Runtime, Runtime)) return;
        foreach (var placed in placer.instantiatedPrefab)
            if (SceneObject.Exists(placed) && ReferenceEquals(placed.Find<getDownObject>()?.belowGO, e.Piece)
                && placed.Tag is not ("Diamond" or "ExtraPoint"))
                _debris?.Drop(placed, placed.Node.Position, 1.2f);
    }

    public void OnPickUp(in PickUp e)
    {
        if (e.Kind == PickUpKind.Diamond) Sound?.PlayOneShot(SynthClips.PickUpClip);
    }

    public void OnCombo(in ComboReached e)
    {
        _combo = e.Count;
        if (Hud?.Combo is not { } combo) return;
        combo.Text = Runtime.RunState<NumberTexts>().Get(_comboWord, ComboSeparator, Math.Clamp(e.Count, 0, ComboTexts - 1));
        combo.Object.SetShown(true);
        _comboAge = 0f;
    }

    /// <summary>A block the ball fell below: its pieces, and what stood on them, fall away.</summary>
    public void OnBlockCleared(in BlockClear e)
    {
        if (e.Cause != BlockClearCause.FellBelow || !SceneObject.Exists(e.Block)) return;
        var block = e.Block.Node;
        for (int c = 0; c < block.ChildCount; c++)
        {
            var piece = block.GetChild(c).Object;
            if (!Falls(piece)) continue;
            _debris?.Drop(piece, Vector3.Transform(Vector3.UnitX, piece.Node.Rotation), 1.6f);
        }
        if (RandomPlacer.instance is { IsAttached: true } placer && ReferenceEquals(placer.Runtime, Runtime))
            foreach (var placed in placer.instantiatedPrefab)
                if (SceneObject.Exists(placed)) _debris?.Drop(placed, placed.Node.Position, 1.6f);
        Sound?.PlayOneShot(SynthClips.BreakClip);
    }

    /// <summary>The ball goes on after a death: the shake and the flash end.</summary>
    public void OnContinued(in BallContinue e)
    {
        _dead = false;
        _started = false;
        _deathAge = 0;
        if (View is not null && View.IsAttached) View.ShakeOffset = Vector3.Zero;
        Hud?.FailFlash?.Object.SetShown(false);
        if (Hud?.FailText is { } text) text.Object.SetShown(true);
    }

    public void OnDeath(in BallDeath e)
    {
        if (_dead) return;
        _dead = true;
        _deathAge = 0;
        Runtime.Services.Log.Info($"level {Runtime.ActiveSceneName}: the ball broke (score {Master?.score ?? 0})");
    }

    private Vector3 BallPosition => Balls is { IsAttached: true } b ? b.Node.Position : Vector3.Zero;

    public override void OnAfterFrame()
    {
        if (!_warmed) WarmDebris();
        if (Balls is null || !Balls.IsAttached) return;
        float dt = Runtime.Time.FrameTime;
        var ball = Balls.Object;
        if (_bounced)
        {
            _bounced = false;
            if (!_dead) Splat(ball.Node.Position);
        }
        float vy = Balls.rb?.Velocity.Y ?? 0f;
        Splats?.Update(dt);
        Squash?.Update(dt, _dead ? 0f : vy);
        Popups?.Update(dt);
        UpdateCombo(dt);
        UpdateDeath(dt);
        UpdateStartHint();
    }

    private void Splat(Vector3 ballPosition)
    {
        float radius = LevelGeometry.BallRadius;
        if (!Runtime.Physics().Raycast(ballPosition, -Vector3.UnitY, out var hit, radius + 0.9f)) return;
        var surface = hit.Object;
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

    /// <summary>The start hint pulses until the tap that starts the level hides it.</summary>
    private void UpdateStartHint()
    {
        if (_started || Hud?.StartText is not { } hint) return;
        float a = 0.82f + 0.18f * MathF.Sin((float)Runtime.Time.TotalTime * 4f);
        hint.Color = Color4.White.WithAlpha(a);
    }
}
