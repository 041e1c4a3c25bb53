/*
 * Draw opens a raylib frame and leaves it open, and Present closes it, so each Draw needs one
 * Present after it. SaveScreenshot runs such a pair of its own and reads the pixels between the
 * two calls, once the target path has passed its checks. Both inner renderers write to the same
 * log and live until Dispose.
 */
using Raylib_cs;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.Services;
using Spindle.Platform.UI;

namespace Spindle.Platform.Host;

/// <summary>Draws into the open window: the lit scene, then the UI; saves screenshots as PNG files.</summary>
public sealed class WindowRenderer(PlatformLog log) : IFrameRenderer
{
    private readonly SceneRenderer _scene = new(log);
    private readonly UIRenderer _overlay = new(log);

    public SceneRenderer Scene => _scene;

    public void Draw(Runtime runtime, UISystem ui)
    {
        Raylib.BeginDrawing();
        _scene.Draw(runtime);
        _overlay.Draw(runtime, ui);
        // Flushes raylib's batched geometry now, so its submission counts in the host's work time
        // and the pixels are there when SaveScreenshot reads the screen.
        Rlgl.DrawRenderBatchActive();
    }

    public void Present() => Raylib.EndDrawing();

    // The last frame has been presented already; draw the same state once more and read it back before presenting.
    public bool SaveScreenshot(Runtime runtime, UISystem ui, string path)
    {
        string full = Path.GetFullPath(path);
        // Only I/O and access errors turn into false; other exceptions leave the method, and
        // GameHost.Run then reports the run as failed.
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"screenshot {full}: cannot create the folder: {e.Message}");
            return false;
        }
        // a named pipe would hold the write until something reads it
        if (RegularFile.NotRegular(full) is { } problem)
        {
            log.Error($"screenshot {full}: {problem}");
            return false;
        }
        Draw(runtime, ui);
        var image = Raylib.LoadImageFromScreen();
        Present();
        var png = EncodePng(image);
        // The image is native memory the garbage collector does not see; freeing it before the
        // null check covers the failure path too.
        Raylib.UnloadImage(image);
        if (png is null)
        {
            log.Error($"screenshot {full}: could not encode the PNG");
            return false;
        }
        try
        {
            File.WriteAllBytes(full, png);
            log.Info($"screenshot saved: {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"screenshot {full}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        _overlay.Dispose();
        _scene.Dispose();
    }

    private static unsafe byte[]? EncodePng(Image image)
    {
        using var type = ".png".ToUtf8Buffer();
        int size = 0;
        byte* data = Raylib.ExportImageToMemory(image, type.AsPointer(), &size);
        if (data is null || size <= 0) return null;
        // The managed copy outlives raylib's buffer, which the finally block frees even when the
        // copy throws.
        try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
        finally { Raylib.MemFree(data); }
    }
}
