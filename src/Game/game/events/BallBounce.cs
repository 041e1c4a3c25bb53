using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>The ball bounced on <paramref name="Piece"/> (a piece, a pick-up or an opening); <paramref name="Where"/> is the ball's world position then.</summary>
public readonly record struct BallBounce(SceneObject Piece, Vector3 Where);
