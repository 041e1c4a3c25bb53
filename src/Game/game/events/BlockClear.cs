using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>
/// A block was cleared: it has left the level's block list (so the next block is current) and is still in the scene;
/// <paramref name="BlocksLeft"/> is 0 for the last block, whose clearing starts the completion.
/// </summary>
public readonly record struct BlockClear(SceneObject Block, BlockClearCause Cause, int BlocksLeft);
