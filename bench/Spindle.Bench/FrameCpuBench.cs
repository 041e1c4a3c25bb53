using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Spindle.App.Scenes.Showcase;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Input;
using Spindle.Platform.Testing;
using Spindle.Platform.UI;

namespace Spindle.Bench;

/// <summary>
/// Frame CPU time of the 40-block showcase tower (396 ring-sector pieces, a ball, particles, texts and buttons)
/// at 540 × 960: the update alone (headless), and a whole window frame, whose update plus draw submission part
/// (everything before present) is printed as a "// update + draw submission" line when the benchmark ends.
/// The window benchmark needs a display; run it under Xvfb:
///   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Spindle.Bench -- --filter '*FrameCpuBench*'
/// Under Xvfb the GPU is Mesa's software rasteriser, so "present" (EndDrawing) also costs CPU; it is measured apart.
/// Whether the window holds 60 fps: `spindle --scene Showcase40 --frames 600` under xvfb-run logs the frame rate.
/// </summary>
[MemoryDiagnoser]
public class FrameCpuBench
{
    private Runtime _runtime = null!;
    private WindowRenderer? _renderer;
    private UISystem _ui = null!;

    private void Load()
    {
        _runtime = CoreSystems.NewRuntime(InMemoryPlatform.Create(), new ScriptedInput());
        new ShowcaseScenes().Register(_runtime.Scenes);
        _runtime.LoadScene(ShowcaseScenes.TallSceneName);
        _ui = _runtime.GetSystem<UISystem>()!;
    }

    [GlobalSetup(Target = nameof(Update))]
    public void SetupHeadless()
    {
        Load();
        for (int i = 0; i < 120; i++) _runtime.Step(1f / 60f);
    }

    [GlobalSetup(Target = nameof(UpdateDrawAndPresent))]
    public void SetupWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the window benchmark needs a display: run under xvfb-run");
        Load();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Spindle bench");
        Raylib.SetTargetFPS(0);
        _renderer = new WindowRenderer(_runtime.Services.Log);
        for (int i = 0; i < 120; i++) UpdateDrawAndPresent();
        _submitTicks = 0;
        _frames = 0;
    }

    [GlobalCleanup(Target = nameof(UpdateDrawAndPresent))]
    public void CloseWindow()
    {
        if (_frames > 0)
            Console.WriteLine($"// update + draw submission (before present): {_submitTicks * 1000.0 / Stopwatch.Frequency / _frames:0.000} ms per frame " +
                $"over {_frames} frames, {_renderer!.Scene.DrawnShapes} shapes in {_renderer.Scene.ShapeDrawCalls} draw calls");
        _renderer?.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Description = "update, 40-block tower (headless)")]
    public void Update() => _runtime.Step(1f / 60f);

    private long _submitTicks;
    private long _frames;

    /// <summary>A whole window frame; the part before present is summed apart and printed at cleanup.</summary>
    [Benchmark(Description = "update + draw + present, 40-block tower, 540x960")]
    public void UpdateDrawAndPresent()
    {
        long start = Stopwatch.GetTimestamp();
        _runtime.Step(1f / 60f);
        _renderer!.Draw(_runtime, _ui);
        _submitTicks += Stopwatch.GetTimestamp() - start;
        _frames++;
        _renderer.Present();
    }
}
