using Spindle.Platform.Rendering;

namespace Spindle.Platform.UI;

/// <summary>A text element; several lines are separated by '\n' and wrapped to the element's width.</summary>
public sealed class UIText : UIElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public Color4 Color { get; set; } = Color4.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>A ring of this colour around every glyph, so the text reads on any background; clear for none.</summary>
    public Color4 Outline { get; set; } = Color4.Clear;
    /// <summary>Width of the outline in reference pixels.</summary>
    public float OutlineWidth { get; set; } = 2.5f;
}
