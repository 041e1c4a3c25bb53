using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;
using Spindle.Platform.Rendering;

namespace Spindle.App.Levels;

/// <summary>
/// A dark outline around the ball, so it stands out from a tower, chips or rings of its own colour: a slightly larger
/// sphere of which only the far side is drawn, a child of the ball's look so it squashes and hides with it.
/// </summary>
public static class BallOutline
{
    public const string ObjectName = "BallOutline";
    /// <summary>Outline radius over the ball's radius.</summary>
    public const float Scale = 1.16f;
    public static readonly Color4 Colour = Color4.FromHex(0x141A2E);

    public static ShapeRenderer Attach(Runtime rt, SceneObject look, float radius)
    {
        var o = rt.CreateObject(ObjectName, look);
        o.Layer = Layers.RaySkipped;
        return o.Attach(new ShapeRenderer
        {
            Shape = ShapeKind.Sphere, Size = new Vector3(2f * radius * Scale), BackFacesOnly = true,
            Material = new Material("BallOutline", Colour) { Shininess = 0f },
        });
    }
}
