using System.Numerics;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;

namespace Spindle.App.Levels;

/// <summary>
/// The HUD's bar from this level to the next: it measures the level again when a piece breaks or a block clears
/// (blocks cleared, plus the broken share of the current block) and eases its fill towards that.
/// </summary>
public sealed class LevelProgressBar : Behaviour, ILevelEventListener
{
    public GameMaster? Master;
    public LevelHudParts? Hud;
    public Color4 LevelColour = Color4.White;

    private int _totalBlocks = -1;
    private int[] _piecesAtStart = Array.Empty<int>();
    private float _shown;

    /// <summary>Share of the level's blocks cleared, counting the broken pieces of the current block.</summary>
    public float Progress { get; private set; }

    public override void OnStart()
    {
        if (Master?.blockMaterial is { } block) LevelColour = block.Color;
        if (Hud?.CurrentDisc is { } disc) disc.Color = LevelColour;
        if (Hud?.ProgressFill is { } fill) fill.Color = Lighter(LevelColour);
        LevelEvents.Of(Runtime).Subscribe(this);
    }

    public override void OnDestroyed() => LevelEvents.Of(Runtime).Unsubscribe(this);

    public void OnPieceBroken(in PieceBreak e) => Measure();

    public void OnBlockCleared(in BlockClear e) => Measure();

    public override void OnAfterFrame()
    {
        if (Master is null) return;
        if (_totalBlocks < 0) Begin();
        float dt = Runtime.Time.FrameTime;
        _shown += (Progress - _shown) * MathF.Min(1f, 10f * dt);
        if (Hud?.ProgressFill is { } fill) fill.Size = new Vector2(Hud.ProgressWidth * _shown, fill.Size.Y);
        if (Hud?.NextDisc is { } next && Progress >= 1f) next.Color = LevelColour;
    }

    /// <summary>The level as it starts: its blocks and the pieces of each (the blocks list their pieces when they start).</summary>
    private void Begin()
    {
        _totalBlocks = Master!.blocks.Count;
        _piecesAtStart = new int[_totalBlocks];
        for (int i = 0; i < _totalBlocks; i++) _piecesAtStart[i] = Master.blocks[i].Find<BlockScript>()?.destroyedBlocks.Count ?? 0;
    }

    private void Measure()
    {
        if (Master is null) return;
        if (_totalBlocks < 0) Begin();
        int blocks = Master.blocks.Count;
        float cleared = _totalBlocks - blocks;
        if (blocks > 0 && _totalBlocks - blocks < _piecesAtStart.Length)
        {
            int start = _piecesAtStart[_totalBlocks - blocks];
            int left = Master.blocks[0].Find<BlockScript>()?.destroyedBlocks.Count ?? start;
            if (start > 0) cleared += Math.Clamp(1f - left / (float)start, 0f, 1f);
        }
        Progress = _totalBlocks > 0 ? Math.Clamp(cleared / _totalBlocks, 0f, 1f) : 0f;
    }

    private static Color4 Lighter(Color4 c) => new(c.R + (1 - c.R) * 0.35f, c.G + (1 - c.G) * 0.35f, c.B + (1 - c.B) * 0.35f, 1f);
}
