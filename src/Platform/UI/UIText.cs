using Spindle.Platform.Rendering;

namespace Spindle.Platform.UI;

/// <summary>A text element; several lines are separated by '\n' and wrapped to the element's width.</summary>
public sealed class UIText : UIElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public Color4 Color { get; set; } = Color4.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
}
