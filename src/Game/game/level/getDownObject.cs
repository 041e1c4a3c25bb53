using Spindle.Platform.Engine;
using Spindle.Platform.Physics;

namespace Spindle.Game;

/// <summary>On every placed object: the piece straight below it, found once when it starts.</summary>
public class getDownObject : Behaviour
{
    public SceneObject? belowGO;

    public override void OnStart()
    {
        if (Runtime.Physics().Raycast(Node.Position, Node.Down, out var hit, float.PositiveInfinity))
            belowGO = hit.Object;
    }
}
