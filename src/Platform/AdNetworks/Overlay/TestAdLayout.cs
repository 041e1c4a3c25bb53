using System.Numerics;
using Spindle.Platform.UI;

namespace Spindle.Platform.AdNetworks;

/// <summary>Where a UI element lands in the window, for the overlay's own hit tests.</summary>
public static class TestAdLayout
{
    /// <summary>Uniform scale of the reference canvas in a window of that size.</summary>
    public static float Scale(Vector2 window) =>
        MathF.Min(window.X / UIElement.ReferenceWidth, window.Y / UIElement.ReferenceHeight);

    public static bool Contains(UIElement e, Vector2 window, Vector2 point)
    {
        var s = Scale(window);
        var size = e.Size * s;
        var pivotPoint = e.Anchor * window + e.Position * s;
        var topLeft = pivotPoint - e.Pivot * size;
        return point.X >= topLeft.X && point.Y >= topLeft.Y && point.X <= topLeft.X + size.X && point.Y <= topLeft.Y + size.Y;
    }
}
