using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Spindle.App.Scenes.Showcase;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Input;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.Bench;

/// <summary>
/// Frame CPU time of the 40-block showcase tower (396 ring-sector pieces, a ball, particles, texts and buttons)
/// at 540 × 960: the update alone (headless), and update plus draw submission in a real window.
/// The window benchmark needs a display; run it under Xvfb:
///   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Spindle.Bench -- --filter '*FrameCpuBench*'
/// Under Xvfb the GPU is Mesa's software rasteriser, so "present" (EndDrawing) also costs CPU; it is measured apart.
/// Whether the window holds 60 fps: `spindle --scene Showcase40 --frames 600` under xvfb-run logs the frame rate.
/// </summary>
[MemoryDiagnoser]
public class FrameCpuBench
{
    private Runtime _runtime = null!;
    private SceneRenderer? _scene;
    private UIRenderer? _overlay;
    private UISystem _ui = null!;

    private void Load()
    {
        _runtime = new Runtime(BenchServices.Create(), new ScriptedInput());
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

    [GlobalSetup(Targets = [nameof(UpdateAndSubmit), nameof(UpdateSubmitAndPresent)])]
    public void SetupWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the window benchmarks need a display: run under xvfb-run");
        Load();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Spindle bench");
        Raylib.SetTargetFPS(0);
        _scene = new SceneRenderer(_runtime.Services.Log);
        _overlay = new UIRenderer(_runtime.Services.Log);
        for (int i = 0; i < 120; i++) UpdateSubmitAndPresent();
    }

    [GlobalCleanup(Targets = [nameof(UpdateAndSubmit), nameof(UpdateSubmitAndPresent)])]
    public void CloseWindow()
    {
        _overlay?.Dispose();
        _scene?.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Description = "update, 40-block tower (headless)")]
    public void Update() => _runtime.Step(1f / 60f);

    [Benchmark(Description = "update + draw submission, 40-block tower, 540x960")]
    public void UpdateAndSubmit()
    {
        _runtime.Step(1f / 60f);
        Raylib.BeginDrawing();
        WindowHost.DrawFrame(_runtime, _scene!, _overlay!, _ui);
        Rlgl.DrawRenderBatchActive();
        // Present every 16th frame so the driver's queue stays bounded without timing the swap each time.
        if (++_submitted % 16 == 0) Raylib.EndDrawing();
    }

    private int _submitted;

    [Benchmark(Description = "update + draw + present, 40-block tower, 540x960")]
    public void UpdateSubmitAndPresent()
    {
        _runtime.Step(1f / 60f);
        Raylib.BeginDrawing();
        WindowHost.DrawFrame(_runtime, _scene!, _overlay!, _ui);
        Raylib.EndDrawing();
    }
}
