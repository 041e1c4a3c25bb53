using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.UI;

/// <summary>
/// A screen-space element laid out on a 540 × 960 reference canvas, scaled uniformly to the window.
/// Anchor: a point of the window in [0, 1] (0, 0 top left); Position: offset of the element's pivot from it in reference pixels.
/// </summary>
public abstract class UIElement : Component
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(200, 60);
    /// <summary>Higher draws later (on top); ad overlays use large values.</summary>
    public int SortOrder { get; set; }
    /// <summary>False: an image drawn only as a backdrop, which lets clicks through to what lies under it.</summary>
    public bool BlocksPointer { get; set; } = true;
}

public enum TextAlign { Left, Center, Right }
