/*
 * Renders a ball, a slightly larger dark sphere and a wall in a real window, saves a screenshot
 * and reads its middle row back. Build sets up the scene, WindowHost draws a few frames and writes
 * the file, and the test looks for bright, dark, bright from the centre outwards.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Rendering;
using Raylib = Raylib_cs.Raylib;

namespace Rendering.Tests;

/// <summary>A shape drawn by its far faces only, a little larger than an orange ball before an orange wall: a dark ring between them.</summary>
[Collection("Window")]
public class OutlineShapeTests
{
    private static readonly Color4 Orange = Color4.FromHex(0xF4A261);

    private static void Build(Runtime rt)
    {
        rt.CreateObject("Camera").Attach(new CameraView()).Node.Position = new Vector3(0, 0, -10);
        rt.CreateObject("Light").Attach(new SceneLight { Direction = new Vector3(0, 0, 1) });
        var wall = rt.CreateObject("Wall");
        wall.Node.Position = new Vector3(0, 0, 3);
        wall.Attach(new ShapeRenderer { Shape = ShapeKind.Box, Size = new Vector3(40, 40, 1), Material = new Material("Wall", Orange) });
        var ball = rt.CreateObject("Ball");
        ball.Attach(new ShapeRenderer { Shape = ShapeKind.Sphere, Size = new Vector3(2f), Material = new Material("Ball", Orange) { Shininess = 0f } });
        // With its near faces left out, the larger sphere cannot cover the ball. Its far faces lie
        // behind the ball but before the wall, so they show only where they stick out past the
        // ball's edge.
        rt.CreateObject("Outline", ball).Attach(new ShapeRenderer
        {
            Shape = ShapeKind.Sphere, Size = new Vector3(2.3f), BackFacesOnly = true, Material = new Material("Outline", Color4.FromHex(0x141A2E)) { Shininess = 0f },
        });
    }

    [DisplayFact]
    public unsafe void The_far_faces_of_a_larger_copy_ring_the_ball_and_leave_its_face_alone()
    {
        var w = new TestWorld();
        w.Runtime.Scenes.Register("Outline", Build);
        w.Runtime.LoadScene("Outline");
        string path = Path.Combine(Path.GetTempPath(), $"spindle-outline-{Environment.ProcessId}.png");
        // A file left by an earlier run would otherwise satisfy the existence check below.
        File.Delete(path);
        int frames = 0;
        new WindowHost(w.Runtime, new WindowOptions { ScreenshotPath = path }).Run(() => ++frames > 5);
        Assert.True(File.Exists(path), "no screenshot written: " + string.Join(" | ", w.Log.Messages));
        var image = Raylib.LoadImage(path);
        try
        {
            var pixels = Raylib.LoadImageColors(image);
            int Lum(int x, int y)
            {
                var c = pixels[y * image.Width + x];
                // Weights of 3, 6 and 1 out of 10 give unlit orange 180 and the outline colour 26,
                // on either side of the limits 100 and 50.
                return (c.R * 3 + c.G * 6 + c.B) / 10;
            }
            int cx = image.Width / 2, cy = image.Height / 2;
            // the middle row from the ball's centre out to the wall: bright, then dark (the ring), then bright again
            var row = Enumerable.Range(cx, image.Width / 2 - 1).Select(x => Lum(x, cy)).ToArray();
            int firstDark = Array.FindIndex(row, l => l < 50);
            int darkRun = firstDark < 0 ? 0 : row.Skip(firstDark).TakeWhile(l => l < 50).Count();
            // ToArray has already copied the brightness values, so the native pixels can go before
            // an assertion may throw.
            Raylib.UnloadImageColors(pixels);
            Assert.True(row[0] > 100, $"the ball's face is dark ({row[0]})");
            // Rejects both -1, no dark pixel found, and 0, a row that is dark from the centre.
            Assert.True(firstDark > 0, "no dark ring around the ball");
            Assert.InRange(darkRun, 3, 40);
            Assert.True(row[^1] > 100, $"the wall is dark ({row[^1]})");
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }
}
