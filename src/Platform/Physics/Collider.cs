using System.Globalization;
using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Physics;

/// <summary>
/// A collision shape in the object's local space. A collider belongs to the rigid body on its own object or on the
/// nearest ancestor that has one; without such a body it is static and follows its object's world placement.
/// Trigger colliders report contacts but do not push.
/// </summary>
public abstract class Collider : Component
{
    private string? _unreported;

    public Vector3 Center { get; set; }
    public bool IsTrigger { get; set; }
    /// <summary>World-space axis-aligned bounds of the collider at its current placement.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>A size was refused: logged at once when attached, else when the physics world takes the collider in.</summary>
    private protected void RefuseSize(string problem)
    {
        _unreported = problem;
        if (IsAttached) ReportRefusedSize();
    }

    internal void ReportRefusedSize()
    {
        if (_unreported is not { } problem) return;
        _unreported = null;
        Runtime.Services.Log.Error($"'{Object.Name}': {GetType().Name} {problem}");
    }

    private protected static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private protected static string Text(Vector3 v) => $"({Text(v.X)}, {Text(v.Y)}, {Text(v.Z)})";
}
