using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Rendering;

public enum ShapeKind { Box, Sphere, Cylinder, RingSector, Cone }

/// <summary>Draws a primitive shape in the object's local space with a material.</summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind Shape { get; set; }
    public Material? Material { get; set; }
    public Vector3 Offset { get; set; }
    /// <summary>Box: full size. Sphere: X is the diameter. Cylinder and cone: X diameter, Y height.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>Ring sector: an annulus segment around the local Y axis, from StartAngle sweeping SweepAngle degrees.</summary>
    public float InnerRadius { get; set; } = 1f;
    public float OuterRadius { get; set; } = 2f;
    public float Thickness { get; set; } = 0.5f;
    public float StartAngle { get; set; }
    public float SweepAngle { get; set; } = 30f;
    public bool Visible { get; set; } = true;
    /// <summary>
    /// Draws only the faces turned away from the camera: a slightly larger copy of a shape, drawn so, shows as an
    /// outline around it (the shape hides the rest).
    /// </summary>
    public bool BackFacesOnly { get; set; }
}
