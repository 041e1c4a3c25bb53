using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>The ball left a pick-up it bounced on, which is taken; raised while it is still in the scene.</summary>
public readonly record struct PickUp(SceneObject Item, PickUpKind Kind);
