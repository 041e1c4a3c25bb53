using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>Turns its object around the world origin about the world up axis, 20 degrees per second.</summary>
public class turnAroundPlacer : Behaviour
{
    public int dummmies;

    public override void OnFrame() => Node.TurnAboutPoint(Vector3.Zero, Vector3.UnitY, 20f * DeltaTime);
}
