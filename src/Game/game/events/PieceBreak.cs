using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>A piece left its block's list and breaks; raised while it is still in the scene.</summary>
public readonly record struct PieceBreak(SceneObject Piece);
