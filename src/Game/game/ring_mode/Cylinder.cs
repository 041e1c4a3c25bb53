using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>The ring column: child 0 is the column itself, children 1, 2, … are the rings from top to bottom.</summary>
public class Cylinder : Behaviour
{
    public float firstCirclePos;
    public float distanceBtwCircles;
    /// <summary>Added to the ball's first landing height (the rings' thickness).</summary>
    public float circlesHeight = 0.6f;

    /// <summary>Stacks the rings at fixed spacing below <see cref="firstCirclePos"/>.</summary>
    public void PlaceAllCirclesCorrectly()
    {
        var column = Node;
        var p = column.Position;
        float h = firstCirclePos;
        for (int k = 1; k < column.ChildCount; k++)
        {
            column.GetChild(k).Position = new Vector3(p.X, h, p.Z);
            h -= distanceBtwCircles;
        }
    }
}
