using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>The ball touched <paramref name="Killer"/> and shattered at <paramref name="Where"/>; the level reloads half a second later, or waits for the player's choice on its death panel.</summary>
public readonly record struct BallDeath(SceneObject Killer, Vector3 Where);
