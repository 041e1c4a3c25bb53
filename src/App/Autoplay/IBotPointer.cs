using System.Numerics;

namespace Spindle.App.Autoplay;

/// <summary>What the bot does with the pointer this frame, as a player's finger would.</summary>
public interface IBotPointer
{
    void Press(Vector2 position);
    void MoveTo(Vector2 position);
    void Release();
    /// <summary>Pointer held still this frame (no press, move or release).</summary>
    void Idle();
}
