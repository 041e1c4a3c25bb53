using Spindle.Platform.Engine;
using Spindle.Platform.UI;

namespace Spindle.Platform.Host;

/// <summary>Draws the runtime's frames for a host.</summary>
public interface IFrameRenderer : IDisposable
{
    /// <summary>Submits the frame: the scene, then the UI over it.</summary>
    void Draw(Runtime runtime, UISystem ui);
    /// <summary>Shows the submitted frame.</summary>
    void Present();
    /// <summary>Draws the current state once more and saves it as a PNG (problems are logged).</summary>
    /// <summary>Saves the last frame as a PNG; false (with one error line) when it could not be written.</summary>
    bool SaveScreenshot(Runtime runtime, UISystem ui, string path);
    /// <summary>False for a renderer that draws nothing (headless runs).</summary>
    bool Draws => true;
}
