using System.Numerics;

namespace Spindle.Platform.Rendering;

/// <summary>The camera's view volume, for skipping shapes that cannot be on screen (tested by bounding sphere).</summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 _eye, _forward, _up, _right;
    private readonly float _cosV, _sinV, _cosH, _sinH;

    /// <param name="fovYDegrees">Vertical field of view.</param>
    /// <param name="aspect">Width over height of the view.</param>
    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 up, float fovYDegrees, float aspect)
    {
        _eye = eye;
        _forward = Vector3.Normalize(forward);
        _right = Vector3.Normalize(Vector3.Cross(up, _forward));
        _up = Vector3.Cross(_forward, _right);
        float halfV = Math.Clamp(fovYDegrees, 1f, 179f) * MathF.PI / 360f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * MathF.Max(aspect, 0.01f));
        (_sinV, _cosV) = MathF.SinCos(halfV);
        (_sinH, _cosH) = MathF.SinCos(halfH);
    }

    /// <summary>False only when the sphere lies wholly outside the view (behind the eye or beyond a side).</summary>
    public bool MayContain(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        float z = Vector3.Dot(d, _forward), x = Vector3.Dot(d, _right), y = Vector3.Dot(d, _up);
        if (z < -radius) return false;
        if (MathF.Abs(y) * _cosV - z * _sinV > radius) return false;
        if (MathF.Abs(x) * _cosH - z * _sinH > radius) return false;
        return true;
    }
}
