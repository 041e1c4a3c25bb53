/*
 * Layout is checked by placing elements in windows of several sizes and comparing the resulting
 * pixel rectangles. The design size is 540 × 960, and one scale, the smaller of the two window
 * ratios, applies to sizes and offsets alike, while anchors refer to the real window.
 */
using System.Numerics;
using Spindle.Platform.UI;

namespace Rendering.Tests;

public class UILayoutTests
{
    private static UIImage Element(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        new() { Anchor = anchor, Pivot = pivot, Position = position, Size = size };

    // window, expected scale, expected rect of a bottom-centre button (pivot bottom centre, 40 px above the edge, 290 × 92)
    public static TheoryData<Vector2, float, UIRect> Windows => new()
    {
        { new Vector2(540, 960), 1f, new UIRect(125, 828, 290, 92) },
        { new Vector2(1080, 1920), 2f, new UIRect(250, 1656, 580, 184) },
        // Landscape: height limits the scale; the button stays centred on the window's bottom edge.
        { new Vector2(1000, 700), 700f / 960f, new UIRect(500 - 145 * 700f / 960f, 700 - 132 * 700f / 960f, 290 * 700f / 960f, 92 * 700f / 960f) },
    };

    /// <summary>
    /// In the 540 × 960 window the button's left edge is 270 - 145 = 125 and its top is 960 - 40 -
    /// 92 = 828. At 1000 × 700 the ratios are 1.85 and 0.73, so the height decides.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void Bottom_anchored_button_scales_uniformly(Vector2 window, float scale, UIRect expected)
    {
        Assert.Equal(scale, UILayout.Scale(window), 4);
        var r = UILayout.Place(Element(new(0.5f, 1f), new(0.5f, 1f), new(0, -40), new(290, 92)), window);
        Assert.Equal(expected.X, r.X, 2);
        Assert.Equal(expected.Y, r.Y, 2);
        Assert.Equal(expected.Width, r.Width, 2);
        Assert.Equal(expected.Height, r.Height, 2);
    }

    [Fact]
    public void Corner_anchors_keep_their_margin_in_scaled_pixels()
    {
        var topRight = Element(new(1f, 0f), new(1f, 0f), new(-20, 30), new(100, 50));
        // Right edge 540 - 20 = 520, less the width of 100, gives x = 420; doubling the window
        // doubles every number.
        var r1 = UILayout.Place(topRight, new Vector2(540, 960));
        Assert.Equal(new UIRect(420, 30, 100, 50), r1);
        var r2 = UILayout.Place(topRight, new Vector2(1080, 1920));
        Assert.Equal(new UIRect(840, 60, 200, 100), r2);
    }

    [Fact]
    public void Children_are_not_offset_by_their_parent()
    {
        var w = new TestWorld();
        var parent = w.Runtime.CreateObject("Panel");
        parent.Attach(Element(new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 100), new(300, 300)));
        var child = w.Runtime.CreateObject("Label", parent);
        var label = child.Attach(new UIText { Anchor = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f), Size = new(100, 40) });
        // Centred on the window: 270 - 50 = 220 and 480 - 20 = 460. Adding the parent's offset of
        // 100 would give 320 and 560.
        Assert.Equal(new UIRect(220, 460, 100, 40), UILayout.Place(label, new Vector2(540, 960)));
    }
}
