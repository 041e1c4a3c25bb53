using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>Places one copy of a wall template under a parent, with the local placement of a location.</summary>
public class placeTest : Behaviour
{
    public SceneNode? parentTo;
    public SceneNode? Location;
    public ObjectTemplate? wallPrefab;

    public override void OnStart()
    {
        if (wallPrefab is null) return;
        var copy = Runtime.CopyTemplate(wallPrefab);
        copy.Node.SetParent(parentTo, keepWorld: true);
        if (Location is null) return;
        copy.Node.LocalPosition = Location.LocalPosition;
        copy.Node.LocalRotation = Location.LocalRotation;
    }
}
