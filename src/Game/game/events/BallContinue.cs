using System.Numerics;

namespace Spindle.Game;

/// <summary>
/// After a death, the ball was put back above the current block (<paramref name="Where"/>), still until the next tap;
/// the attempt goes on with its score and the blocks it cleared.
/// </summary>
public readonly record struct BallContinue(Vector3 Where);
