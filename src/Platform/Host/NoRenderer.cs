/*
 * Fills the frame loop's renderer role with empty calls; SaveScreenshot returns true, so the host
 * never marks a screenshot as failed.
 */
using Spindle.Platform.Engine;
using Spindle.Platform.UI;

namespace Spindle.Platform.Host;

/// <summary>A headless run draws nothing.</summary>
internal sealed class NoRenderer : IFrameRenderer
{
    public void Draw(Runtime runtime, UISystem ui) { }
    public void Present() { }
    public bool SaveScreenshot(Runtime runtime, UISystem ui, string path) => true;
    public void Dispose() { }
    public bool Draws => false;
}
