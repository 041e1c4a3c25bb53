using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.App.Scenes.Showcase;

/// <summary>Turns its object about the world Y axis; a horizontal drag turns it further.</summary>
public sealed class ShowcaseSpin : Behaviour
{
    public float DegreesPerSecond { get; set; } = 20f;
    public float DragDegreesPerUnit { get; set; } = 12f;

    public override void OnFrame()
    {
        float drag = Runtime.Input.PrimaryHeld ? Runtime.Input.Axis("Mouse X") * DragDegreesPerUnit : 0f;
        Node.RotateWorld(new Vector3(0, DegreesPerSecond * DeltaTime - drag, 0));
    }
}
