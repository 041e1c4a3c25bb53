using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Spindle.Platform.Audio;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.Platform.Host;

/// <summary>Runs the runtime in a native window: real input, frame time measured and capped, drawing after each frame.</summary>
public static class WindowHost
{
    /// <summary>Longest frame time handed to the runtime, so a stall does not turn into a leap.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>Frames of the last run and its frames per second after the first 30 frames (also logged at exit).</summary>
    public static (long Frames, double Fps) LastRun { get; private set; }

    /// <summary>Open the window and run frames until it closes, the app quits, or <paramref name="shouldStop"/> says so.</summary>
    public static void Run(Runtime runtime, WindowOptions options, Func<bool> shouldStop)
    {
        var log = runtime.Services.Log;
        RaylibTraceLog.Install(log);
        Raylib.SetConfigFlags(options.Antialias ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            log.Error("could not open a window (is a display available? try xvfb-run)");
            return;
        }
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        // Raylib's own limiter (SetTargetFPS) loses a frame or two per second to sleep overshoot; pace against deadlines instead.
        Raylib.SetTargetFPS(0);
        var pacer = new FramePacer(Math.Max(0, options.TargetFps));

        var previousAudio = AudioOutput.Current;
        var audio = new RaylibAudioOutput(log);
        AudioOutput.Current = audio;
        var previousInput = runtime.Input;
        var input = new WindowInput();
        runtime.Input = input;
        var (ui, _) = PresentationSystems.Install(runtime);
        var scene = new SceneRenderer(log);
        var overlay = new UIRenderer(log);
        long frames = 0;
        var clock = Stopwatch.StartNew();
        // Frame rate is measured after a short warm-up (shader, font atlas and mesh uploads happen in the first frames).
        const int warmup = 30;
        double warmupEnd = 0;
        long workTicks = 0;
        double loopSeconds = -1;
        long lastStart = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !runtime.Services.App.QuitRequested && !shouldStop())
            {
                input.Sample();
                ui.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                long workStart = Stopwatch.GetTimestamp();
                float dt = frames == 0 ? 1f / 60f : Math.Clamp((float)((workStart - lastStart) / (double)Stopwatch.Frequency), 0f, MaxFrameSeconds);
                lastStart = workStart;
                runtime.Step(dt);
                input.Poll();
                Raylib.BeginDrawing();
                DrawFrame(runtime, scene, overlay, ui);
                Rlgl.DrawRenderBatchActive();
                long drawEnd = Stopwatch.GetTimestamp();
                if (frames >= warmup) workTicks += drawEnd - workStart;
                Raylib.EndDrawing();
                // EndDrawing polled the window's events; latch them, and keep polling while waiting for the next frame
                input.Latch();
                pacer.Wait(input.Poll);
                frames++;
                if (frames == warmup) warmupEnd = clock.Elapsed.TotalSeconds;
            }
            loopSeconds = clock.Elapsed.TotalSeconds;
            if (options.ScreenshotPath is { } path) SaveScreenshot(runtime, scene, overlay, ui, path);
        }
        finally
        {
            double seconds = loopSeconds >= 0 ? loopSeconds : clock.Elapsed.TotalSeconds;
            double steady = frames > warmup && seconds > warmupEnd ? (frames - warmup) / (seconds - warmupEnd) : frames / Math.Max(seconds, 1e-9);
            double workMs = frames > warmup ? workTicks * 1000.0 / Stopwatch.Frequency / (frames - warmup) : 0;
            LastRun = (frames, steady);
            log.Info($"window: {frames} frames in {seconds:0.00} s, {steady:0.0} fps, {workMs:0.00} ms CPU per frame (update and draw submission)");
            overlay.Dispose();
            scene.Dispose();
            audio.Dispose();
            AudioOutput.Current = previousAudio;
            runtime.Input = previousInput;
            input.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Draws the scene and the UI into the current frame (between BeginDrawing and EndDrawing).</summary>
    public static void DrawFrame(Runtime runtime, SceneRenderer scene, UIRenderer overlay, UISystem ui)
    {
        scene.Draw(runtime);
        overlay.Draw(runtime, ui);
    }

    // The last frame has been presented already; draw the same state once more and read it back before presenting.
    private static void SaveScreenshot(Runtime runtime, SceneRenderer scene, UIRenderer overlay, UISystem ui, string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Services.Log.Error($"screenshot {full}: cannot create the folder: {e.Message}");
            return;
        }
        Raylib.BeginDrawing();
        DrawFrame(runtime, scene, overlay, ui);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var png = EncodePng(image);
        Raylib.UnloadImage(image);
        if (png is null)
        {
            runtime.Services.Log.Error($"screenshot {full}: could not encode the PNG");
            return;
        }
        try
        {
            File.WriteAllBytes(full, png);
            runtime.Services.Log.Info($"screenshot saved: {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Services.Log.Error($"screenshot {full}: {e.Message}");
        }
    }

    private static unsafe byte[]? EncodePng(Image image)
    {
        using var type = ".png".ToUtf8Buffer();
        int size = 0;
        byte* data = Raylib.ExportImageToMemory(image, type.AsPointer(), &size);
        if (data is null || size <= 0) return null;
        try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
        finally { Raylib.MemFree(data); }
    }
}
