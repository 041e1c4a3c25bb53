/*
 * Builds a demo scene of three small stations in code, each pairing shapes with the behaviour it
 * demonstrates. Register hands Build to the registry as a delegate, and Build lays out camera,
 * light and floor, then the stations, then the captions. Every visible shape comes from the Shape
 * helper, which sets a position that some callers overwrite afterwards. Stations and captions are
 * matched only by their coordinates, so moving one means moving the other.
 */
using System.Numerics;
using Spindle.App.Levels;
using Spindle.App.Scenes.Menu;
using Spindle.App.Scenes.Rings;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.Tweening;

namespace Spindle.App.Scenes.Sandbox;

/// <summary>
/// The scene "Sandbox": the three layout and motion helpers side by side, each with a caption — a wall placed by
/// <see cref="placeTest"/> (left), objects turned by <see cref="turnAroundPlacer"/> (centre) and a cube punched by
/// <see cref="SpringTest"/> (right; Space, and on its own every few seconds).
/// </summary>
public sealed class SandboxSceneSource : ISceneSource
{
    public const string Name = "Sandbox";

    public void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    public static void Build(Runtime rt)
    {
        var camera = rt.CreateObject("Main Camera");
        // The eye stands at positive z and looks back towards the origin, so world +x falls on the
        // left of the screen. That is why the wall station at x 3.6 goes with the caption at -180,
        // and the cube at x -3.6 with the one at 180.
        var eye = new Vector3(0, 6.5f, 21f);
        camera.Node.Position = eye;
        camera.Node.Rotation = LevelSceneBuilder.LookRotation(new Vector3(0, 0.2f, 0) - eye);
        camera.Attach(new CameraView { FieldOfView = 50f });
        rt.CreateObject("Light").Attach(new SceneLight());

        var floorMat = new Material("Floor", Color4.FromHex(0xCDE7D8));
        Shape(rt, null, "Floor", ShapeKind.Cylinder, floorMat, new Vector3(0, -0.6f, 0), new Vector3(11, 0.2f, 6));

        BuildPlaceTest(rt);
        BuildTurnAround(rt);
        BuildSpring(rt);

        var ui = rt.CreateObject("Captions");
        UiKit.Text(rt, ui, "Title", "Sandbox", new Vector2(0, 70), 54, Color4.White);
        UiKit.Text(rt, ui, "Subtitle", "layout and motion helpers", new Vector2(0, 118), 26, Color4.White.WithAlpha(0.85f));
        Caption(rt, ui, "PlaceCaption", -180, "placeTest", "a wall copied under the red base with the blue marker's local placement");
        Caption(rt, ui, "TurnCaption", 0, "turnAroundPlacer", "turns round the origin at 20° a second");
        Caption(rt, ui, "SpringCaption", 180, "SpringTest", "Space punches the cube (also every 3 s)");
        ui.Attach<BackKeyToMenu>();
    }

    /// <summary>
    /// Columns 180 apart with plates 170 wide leave a gap of 10 between neighbours. The body text
    /// is 156 wide, 7 inside the plate on either side, and its Size is replaced afterwards to give
    /// the wrapped lines a height of 120.
    /// </summary>
    private static void Caption(Runtime rt, SceneObject parent, string name, float x, string title, string text)
    {
        UiKit.Panel(rt, parent, name + " Plate", new Vector2(x, 790), new Vector2(170, 190), Color4.FromHex(0x1D3557, 0.78f), 0, 0.15f);
        UiKit.Text(rt, parent, name + " Title", title, new Vector2(x, 728), 22, Color4.FromHex(0xFFD166), 160, 1);
        UiKit.Text(rt, parent, name, text, new Vector2(x, 812), 20, Color4.White, 156, 1).Size = new Vector2(156, 120);
    }

    private static void BuildPlaceTest(Runtime rt)
    {
        var baseMat = new Material("WallBase", Color4.FromHex(0xE63946));
        var markerMat = new Material("Marker", Color4.FromHex(0x457B9D));
        var wallMat = new Material("Wall", Color4.FromHex(0xF4A261)) { Shininess = 0.4f };

        var wallParent = Shape(rt, null, "WallParent", ShapeKind.Box, baseMat, new Vector3(3.6f, -0.3f, 0.5f), new Vector3(2.0f, 0.3f, 2.0f));
        wallParent.Node.Rotation = LevelGeometry.Yaw(-25f);

        var locationParent = rt.CreateObject("LocationParent");
        locationParent.Node.Position = new Vector3(3.6f, 2.8f, -1.0f);
        var location = Shape(rt, locationParent, "Location", ShapeKind.Box, markerMat, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        // Shape has just written Node.Position, so the local placement must be set after it. The
        // parent is unrotated, which puts the marker at (3.6 + 0.4, 2.8 + 0.9, -1.0) = (4.0, 3.7,
        // -1.0) in the world.
        location.Node.LocalPosition = new Vector3(0.4f, 0.9f, 0f);
        location.Node.LocalRotation = LevelGeometry.Yaw(-35f);

        // The factory builds in whichever runtime it is handed, but captures wallMat, so walls
        // made from this template share one material and a change to it shows on them all.
        var template = new ObjectTemplate("Wall", r => Shape(r, null, "Wall", ShapeKind.Box, wallMat, Vector3.Zero, new Vector3(1.5f, 1.2f, 0.3f)));
        var placer = rt.CreateObject("PlaceTest");
        placer.Attach(new placeTest { parentTo = wallParent.Node, Location = location.Node, wallPrefab = template });
    }

    private static void BuildTurnAround(Runtime rt)
    {
        var orbitMat = new Material("Orbit", Color4.FromHex(0x2A9D8F)) { Shininess = 0.6f };
        var spinMat = new Material("Spin", Color4.FromHex(0x8338EC)) { Shininess = 0.4f };
        var orbit = Shape(rt, null, "Orbiter", ShapeKind.Sphere, orbitMat, new Vector3(1.6f, 0.6f, 0), new Vector3(0.8f, 0.8f, 0.8f));
        orbit.Attach(new turnAroundPlacer { dummmies = 3 });
        var spinner = Shape(rt, null, "Spinner", ShapeKind.Box, spinMat, new Vector3(0, 0.5f, 0), new Vector3(0.9f, 0.9f, 0.9f));
        // Replaces the position given to Shape, so the box is centred on the origin that
        // turnAroundPlacer turns about and spins in place, while the sphere at x 1.6 travels round
        // it.
        spinner.Node.Position = Vector3.Zero;
        spinner.Attach(new turnAroundPlacer());
        // A height of 0.4 centred at -0.3 spans y -0.5 to -0.1, so the foot meets the floor's top
        // at -0.6 + 0.1 = -0.5.
        var post = Shape(rt, null, "OriginPost", ShapeKind.Cylinder, new Material("Post", Color4.FromHex(0xF8F4E3)), new Vector3(0, -0.3f, 0), new Vector3(0.25f, 0.4f, 0.25f));
        _ = post;
    }

    private static void BuildSpring(Runtime rt)
    {
        var mat = new Material("Spring", Color4.FromHex(0xFFB703)) { Shininess = 0.5f };
        var cube = Shape(rt, null, "SpringCube", ShapeKind.Box, mat, new Vector3(-3.6f, 0.3f, 0.5f), new Vector3(1.2f, 1.2f, 1.2f));
        var spring = cube.Attach(new SpringTest { distance = 1.5f, timeSec = 1.2f, easetype = EaseType.ElasticOut });
        // RepeatPress does nothing without a Target, so the attached spring is passed on. The
        // caption in Build spells out the 3 seconds as text and has to change along with
        // EverySeconds.
        cube.Attach(new RepeatPress { Target = spring, EverySeconds = 3f });
    }

    private static SceneObject Shape(Runtime rt, SceneObject? parent, string name, ShapeKind kind, Material m, Vector3 position, Vector3 size)
    {
        var o = rt.CreateObject(name, parent);
        o.Node.Position = position;
        o.Attach(new ShapeRenderer { Shape = kind, Material = m, Size = size });
        return o;
    }
}
