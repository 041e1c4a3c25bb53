using System.Numerics;
using Raylib_cs;

namespace Spindle.Platform.Rendering;

internal static class RaylibConvert
{
    public static Color ToColor(this Color4 c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>Raylib keeps matrices for column vectors; System.Numerics composes for row vectors.</summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);
}
