namespace Spindle.Game;

/// <summary>Which game a level event belongs to: the block tower of the level scenes or the ring mode.</summary>
public enum PlayMode
{
    Tower,
    Rings,
}
