namespace Spindle.Game;

/// <summary>How a block was cleared.</summary>
public enum BlockClearCause
{
    /// <summary>Every piece of the block broke.</summary>
    PiecesBroken,
}
