using System.Numerics;

namespace Spindle.Platform.UI;

/// <summary>
/// Places elements on a window. The 540 × 960 reference canvas is scaled uniformly by
/// scale = min(width / 540, height / 960). An element's pivot sits at its anchor point of the window
/// (Anchor × window size) plus Position × scale (x to the right, y downwards); its size is Size × scale and
/// Pivot (0..1 of the size) says which point of it is the pivot. Every element is laid out against the window on its
/// own: parents hide their children (inactive objects are skipped) but do not offset them.
/// </summary>
public static class UILayout
{
    public static float Scale(Vector2 screen) =>
        MathF.Max(0.01f, MathF.Min(screen.X / UIElement.ReferenceWidth, screen.Y / UIElement.ReferenceHeight));

    public static UIRect Place(UIElement e, Vector2 screen)
    {
        float s = Scale(screen);
        var size = e.Size * s;
        var pivot = e.Anchor * screen + e.Position * s;
        var topLeft = pivot - e.Pivot * size;
        return new UIRect(topLeft.X, topLeft.Y, size.X, size.Y);
    }
}
