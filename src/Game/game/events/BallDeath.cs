using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>The ball touched <paramref name="Killer"/> and shattered at <paramref name="Where"/>; the level reloads half a second later.</summary>
public readonly record struct BallDeath(SceneObject Killer, Vector3 Where);
