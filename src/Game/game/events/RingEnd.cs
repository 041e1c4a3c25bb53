using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>The ring-mode ball landed on a "Finish" (won) or a "Bad" (lost) ring piece; the scene reloads once the ball's end has stood its seconds.</summary>
public readonly record struct RingEnd(SceneObject Ring);
