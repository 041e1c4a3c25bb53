using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>
/// The ring-mode ball landed on a "Good" ring piece after falling through <paramref name="GapsFallen"/> gaps and jumps;
/// <paramref name="RingBroken"/> when two or more gaps destroyed the ring it landed on (<paramref name="Ring"/> is gone then).
/// </summary>
public readonly record struct RingBounce(SceneObject Ring, int GapsFallen, bool RingBroken);
