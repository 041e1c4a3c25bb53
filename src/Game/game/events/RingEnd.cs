using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>The ring-mode ball landed on a "Finish" (won) or a "Bad" (lost) ring piece; the scene reloads at the end of the frame.</summary>
public readonly record struct RingEnd(SceneObject Ring);
