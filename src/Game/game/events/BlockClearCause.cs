namespace Spindle.Game;

/// <summary>How a block was cleared.</summary>
public enum BlockClearCause
{
    /// <summary>Every piece of the block broke.</summary>
    PiecesBroken,

    /// <summary>The ball fell through a hole or gap below the block's top: its remaining pieces fell away, for no points.</summary>
    FellBelow,
}
