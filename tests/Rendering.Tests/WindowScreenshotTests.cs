/*
 * Draws a red tower, a textured ball and some UI in a real window, then judges the saved
 * screenshot by its size and colours. BuildTower is registered as a scene and loaded before
 * WindowHost runs, and the image is read back through Raylib. WindowCollection defines the group
 * that keeps window tests from running in parallel.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;
using Raylib = Raylib_cs.Raylib;

namespace Rendering.Tests;

/// <summary>
/// Test classes join through the same string, "Window"; one that opens a window without it could
/// run alongside the others.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

[Collection("Window")]
public class WindowScreenshotTests
{
    private static readonly Color4 TowerColour = Color4.FromHex(0xE53935);

    private static void BuildTower(Runtime rt)
    {
        var cam = rt.CreateObject("Camera");
        cam.Node.Position = new Vector3(0, 8f, -9f);
        // Tilted 38° down from 9 units in front, the view line crosses the tower's axis near y = 8
        // - 9 · tan 38° ≈ 1, within the stack of blocks at 0 to 3.
        cam.Node.RotationDegrees = new Vector3(38f, 0, 0);
        cam.Attach(new CameraView());
        rt.CreateObject("Light").Attach(new SceneLight { Direction = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.5f)) });
        var tower = rt.CreateObject("Holder");
        var material = new Material("Blocks", TowerColour);
        for (int b = 0; b < 4; b++)
        {
            var block = rt.CreateObject("Block", tower);
            block.Node.LocalPosition = new Vector3(0, b, 0);
            // Each piece starts 1° into its 45° slot and sweeps 43°, leaving 2° between
            // neighbours: the first covers 1° to 44°, the second starts at 46°.
            for (int p = 0; p < 8; p++)
                rt.CreateObject("Piece", block).Attach(new ShapeRenderer
                {
                    Shape = ShapeKind.RingSector, InnerRadius = 1, OuterRadius = 2.2f, Thickness = 0.5f,
                    StartAngle = p * 45 + 1, SweepAngle = 43, Material = material,
                });
        }
        var ball = rt.CreateObject("Ball");
        ball.Node.Position = new Vector3(0, 4.2f, -1.6f);
        ball.Attach(new ShapeRenderer
        {
            Shape = ShapeKind.Sphere, Size = new Vector3(0.6f),
            Material = new Material("Ball", Color4.White) { Texture = SkinTextures.Create(1) }
        });
        var text = rt.CreateObject("Title");
        text.Attach(new UIText
        {
            Text = "Spindle 旋转塔", FontSize = 48, Anchor = new(0.5f, 0f), Pivot = new(0.5f, 0f),
            Position = new(0, 40), Size = new(480, 80)
        });
        var button = rt.CreateObject("Button");
        button.Attach(new UIImage
        {
            Color = Color4.FromHex(0x2E86DE), Anchor = new(0.5f, 1f), Pivot = new(0.5f, 1f),
            Position = new(0, -40), Size = new(260, 90)
        });
        // The button carries its own rectangle, so its anchor, pivot, position and size must be
        // kept equal to the image's.
        button.Attach(new UIButton { Anchor = new(0.5f, 1f), Pivot = new(0.5f, 1f), Position = new(0, -40), Size = new(260, 90) });
    }

    [DisplayFact]
    public unsafe void Screenshot_shows_the_lit_tower_over_a_gradient()
    {
        var w = new TestWorld();
        w.Runtime.Scenes.Register("Tower", BuildTower);
        w.Runtime.LoadScene("Tower");
        string path = Path.Combine(Path.GetTempPath(), $"spindle-shot-{Environment.ProcessId}.png");
        File.Delete(path);
        int frames = 0;
        // The callback ends the run on its eleventh call.
        new WindowHost(w.Runtime, new WindowOptions { ScreenshotPath = path }).Run(() => ++frames > 10);

        Assert.True(File.Exists(path), "no screenshot written: " + string.Join(" | ", w.Log.Messages));
        var image = Raylib.LoadImage(path);
        try
        {
            // No size is passed in WindowOptions, so these are its defaults; changing them breaks
            // this check.
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            var pixels = Raylib.LoadImageColors(image);
            int n = image.Width * image.Height, tower = 0;
            var distinct = new HashSet<int>();
            for (int i = 0; i < n; i++)
            {
                var c = pixels[i];
                // Packs the three channels into one int so that the set counts distinct colours,
                // ignoring alpha.
                distinct.Add(c.R << 16 | c.G << 8 | c.B);
                // The tower's red, lit or in shade: red well above green and blue.
                if (c.R > 90 && c.R > 2 * c.G && c.R > 2 * c.B) tower++;
            }
            Raylib.UnloadImageColors(pixels);
            // At 540 by 960 this asks for more than 25,920 red pixels, a twentieth of the image.
            Assert.True(tower > n / 20, $"tower colour on {tower} of {n} pixels");
            // A few flat fills would give only a handful of colours; shading and the gradient give
            // many.
            Assert.True(distinct.Count > 200, $"only {distinct.Count} colours: the frame is flat");
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }
}
