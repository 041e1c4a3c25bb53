/*
 * Brings the app to a chosen screen, has a window run write a picture of it, and checks the
 * picture by file size or pixel by pixel. Shoot is the common path: it composes a window run with
 * scripted input, steps the start scene, hands the runtime to the test's drive action, then lets
 * the host run until the picture is due. The pipe test goes through SpindleProcess instead and
 * looks at exit code and output. Pictures must be read inside the test, because Dispose deletes
 * the data folder that holds them by default.
 */
using System.Numerics;
using Spindle.App.Cli;
using Spindle.App.Hosting;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.UI;

namespace App.Tests.Flow;

/// <summary>
/// Window screenshots of screens that need a press to reach (the About panel, the ring mode in play). Run under
/// xvfb-run; without a display they skip. Files go to $SPINDLE_SHOTS (default: a folder of this test's own, removed
/// afterwards, so runs side by side never delete or read each other's pictures).
/// </summary>
[Collection(FlowCollection.Name)]
public sealed class ScreenshotTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test its own folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "spindle-shot-data-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// An unset or empty variable falls back to a folder under _data, which Dispose removes;
    /// pictures in a folder named by the variable stay.
    /// </summary>
    private string ShotDir => Environment.GetEnvironmentVariable("SPINDLE_SHOTS") is { Length: > 0 } d ? d : Path.Combine(_data, "shots");

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so it passes here too.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Starts the app's start scene with scripted input, lets <paramref name="drive"/> act, then shoots a window frame.</summary>
    private string Shoot(string file, Action<Runtime, ScriptedInput> drive)
    {
        ClassWideState.Reset();
        string path = Path.Combine(ShotDir, file);
        var options = new AppOptions { DataDir = _data, Seed = 5, Screenshot = path };
        using var app = AppServices.Create(options, TextWriter.Null);
        var input = new ScriptedInput();
        var composed = RunComposer.Compose(RunPlan.For(app, options, RunHostKind.Window) with
        {
            Input = input,
            Start = SceneCatalog.DefaultStartScene,
        });
        var runtime = composed.Runtime;
        // About a sixth of a second of game time, so the start scene is running before drive looks
        // up its nodes.
        for (int i = 0; i < 10; i++) runtime.Step(1f / 60f);
        drive(runtime, input);
        // A picture left in SPINDLE_SHOTS by an earlier run would otherwise pass for this one's.
        if (File.Exists(path)) File.Delete(path);
        int frames = 0;
        // The callback first returns true on its 13th call, which ends the run.
        var run = composed.Host!.Run(() => ++frames > 12);
        Assert.False(run.Failed, $"the window run for {file} failed");
        return path;
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_and_a_pipe_is_not_waited_for()
    {
        Directory.CreateDirectory(_data);
        var pipe = Path.Combine(_data, "shot.png");
        // A named pipe now stands where the picture should go. Opening one normally blocks until
        // the other end is opened, so a careless write would hang the run.
        using (var p = System.Diagnostics.Process.Start("mkfifo", [pipe])!) p.WaitForExit();
        var run = SpindleProcess.Run("--frames", "5", "--seed", "1", "--screenshot", pipe, "--data-dir", Path.Combine(_data, "d"));
        Assert.Equal(1, run.Code);
        // The run still reaches its frame limit; only the exit code and the error line tell of the
        // lost picture.
        Assert.Contains(" exit=frames", run.Out);
        Assert.Contains($"screenshot {pipe}: it is not a regular file", run.Err);
    }

    [DisplayFact]
    public void About_panel_and_ring_mode()
    {
        var about = Shoot("about.png", (rt, _) =>
        {
            rt.Find("AboutButton")!.Find<UIButton>()!.Press();
            rt.Step(1f / 60f);
        });
        var rings = Shoot("rings.png", (rt, input) =>
        {
            rt.LoadScene("Rings");
            rt.Step(1f / 60f);
            // Press and release are a step apart, so one frame sees the pointer down.
            input.Press(new Vector2(270, 300));
            rt.Step(1f / 60f);
            input.Release();
            for (int i = 0; i < 50; i++) rt.Step(1f / 60f);
        });
        foreach (var p in new[] { about, rings })
            Assert.True(File.Exists(p) && new FileInfo(p).Length > 10_000, $"screenshot {p} written");
    }

    [DisplayFact]
    public void The_level_hud_reads_over_a_white_world()
    {
        // Filled inside the drive action, while the scene is live, and used after Shoot has
        // returned.
        UIRect score = default, plate = default;
        var path = Shoot("hud.png", (rt, _) =>
        {
            rt.LoadScene("3");
            for (int i = 0; i < 5; i++) rt.Step(1f / 60f);
            // the worst case: white behind everything
            var view = rt.FindComponent<Spindle.Platform.Rendering.CameraView>()!;
            view.BackgroundTop = view.BackgroundBottom = Spindle.Platform.Rendering.Color4.White;
            view.Node.Position += new Vector3(0, 30, 0);
            rt.Step(1f / 60f);
            var ui = rt.GetSystem<UISystem>()!;
            // Set before the rectangles are read: they serve below as pixel coordinates without
            // scaling, so this size must match the picture's.
            ui.ScreenSize = new Vector2(540, 960);
            score = ui.RectOf(rt.Find("ScoreText")!.Find<UIText>()!);
            plate = ui.RectOf(rt.Find("LevelPlate")!.Find<UIImage>()!);
        });
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            {
                float Lum(int x, int y)
                {
                    // The weights add up to 1, so the result runs from 0 to 1: white gives 1, pure
                    // red 0.3.
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    return (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) / 255f;
                }
                int bright = 0, dark = 0;
                for (int y = (int)score.Y; y < (int)score.Bottom; y++)
                    for (int x = (int)score.X; x < (int)score.Right; x++)
                    {
                        float l = Lum(x, y);
                        if (l > 0.9f) bright++;
                        if (l < 0.25f) dark++;
                    }
                float plateSum = 0;
                int n = 0;
                // The inset of 12 and 6 pixels keeps the plate's edges out of the mean. A plate
                // too small to leave a sample gives 0/0, which is NaN, and the check below fails.
                for (int y = (int)plate.Y + 6; y < (int)plate.Bottom - 6; y += 2)
                    for (int x = (int)plate.X + 12; x < (int)plate.Right - 12; x += 2) { plateSum += Lum(x, y); n++; }
                // white glyphs ringed by a dark outline: readable however light the world behind is
                Assert.True(dark > 150, $"score outline pixels: {dark}");
                Assert.True(bright > 150, $"score glyph or background pixels: {bright}");
                Assert.True(plateSum / n < 0.55f, $"level label plate luminance {plateSum / n}");
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
