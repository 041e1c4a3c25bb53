using System.Numerics;
using Qorv;
using Spindle.App.Levels;
using Spindle.App.Scenes.Menu;
using Spindle.Game;
using Spindle.Platform.Audio;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;
using GameMenu = Spindle.Game.Menu;

namespace Spindle.App.Scenes.Rings;

/// <summary>
/// The ring mode "Rings": a column of rings with gaps, some "Bad" pieces and a "Finish" ring at the bottom, the ball
/// that integrates its own fall, and the start panel. The column carries a <see cref="Rotator"/> so the player turns
/// the gaps under the ball by dragging.
/// </summary>
public sealed class RingsSceneSource : ISceneSource
{
    public const string Name = "Rings";
    public const int RingCount = 12;
    public const int Slots = 8;
    public const float FirstCirclePos = 0f;
    public const float Spacing = 4f;
    public const float RingThickness = 0.6f;
    public const float InnerRadius = 0.55f;
    public const float OuterRadius = 2.5f;
    public const float BallRadius = 0.3f;
    public const float BallLane = 1.5f;
    /// <summary>Yaw whose direction points at the ball's lane (+Z).</summary>
    public const float BallYaw = -90f;
    /// <summary>Degrees by which a sector's collider reaches past its slot on each side.</summary>
    public const float SeamOverlap = 0.5f;
    /// <summary>Seconds a loss and a win stand before the scene reloads (a press skips them).</summary>
    public const float LostSeconds = 1.2f, WonSeconds = 4f;

    public void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    /// <summary>Slot kinds of ring k (1-based), slot 0 facing the ball at the start: 'G' good, 'B' bad, '.' gap.</summary>
    public static string RingPattern(int k)
    {
        var rnd = new Random(7919 * k + 13);
        var slots = Enumerable.Repeat('G', Slots).ToArray();
        int gaps = k % 3 == 0 ? 2 : 1;
        int g = 1 + rnd.Next(Slots - gaps);
        for (int i = 0; i < gaps; i++) slots[g + i] = '.';
        int bad = k < 3 ? 0 : k < 8 ? 1 : 2;
        for (int placed = 0, tries = 0; placed < bad && tries < 50; tries++)
        {
            int s = 1 + rnd.Next(Slots - 1);
            if (slots[s] != 'G') continue;
            slots[s] = 'B';
            placed++;
        }
        return new string(slots);
    }

    public static void Build(Runtime rt)
    {
        BuildStartPanel(rt);
        rt.CreateObject("Light").Attach(new SceneLight());

        var good = new Material("RingGood", Color4.FromHex(0x2A9D8F)) { Shininess = 0.35f };
        var bad = new Material("RingBad", Color4.FromHex(0xE63946)) { Shininess = 0.5f };
        var finish = new Material("RingFinish", Color4.FromHex(0xF4C430)) { Shininess = 0.6f };

        var column = rt.CreateObject("Cylinder");
        column.Tag = "Cylinder Object";
        var cylinder = column.Attach(new Cylinder { firstCirclePos = FirstCirclePos, distanceBtwCircles = Spacing, circlesHeight = RingThickness });
        column.Attach(new Rotator { rotationSensitivity = 220f });

        float height = Spacing * (RingCount + 2);
        var pole = rt.CreateObject("Pole", column);
        pole.Node.LocalPosition = new Vector3(0, FirstCirclePos + 0.9f - height / 2f, 0);
        pole.Attach(new ShapeRenderer { Shape = ShapeKind.Cylinder, Material = new Material("Pole", Color4.FromHex(0xF8F4E3)), Size = new Vector3(2 * InnerRadius, height, 2 * InnerRadius) });

        for (int k = 1; k <= RingCount; k++)
        {
            var ring = rt.CreateObject("Ring " + k, column);
            string pattern = RingPattern(k);
            for (int s = 0; s < Slots; s++)
            {
                if (pattern[s] == '.') continue;
                bool isBad = pattern[s] == 'B';
                Sector(rt, ring, (isBad ? "Bad " : "Piece ") + s, isBad ? "Bad" : "Good", s, isBad ? bad : good);
            }
        }
        var finishRing = rt.CreateObject("Finish Ring", column);
        for (int s = 0; s < Slots; s++) Sector(rt, finishRing, "Finish " + s, "Finish", s, finish);
        cylinder.PlaceAllCirclesCorrectly();

        var ballMaterial = new Material("Ball", Color4.White) { Shininess = 0.7f };
        int skin = GameMenu.activeBall >= 0 && GameMenu.activeBall < MenuSceneSource.BallCount ? GameMenu.activeBall : 0;
        ballMaterial.Texture = SkinTextures.Create(skin);
        var ballObject = rt.CreateObject("Ball");
        ballObject.Node.Position = new Vector3(0, FirstCirclePos + 3f, BallLane);
        ballObject.Attach(new RigidBody { IsKinematic = true, Falls = false, LocksTurning = true });
        ballObject.Attach(new SphereCollider { Radius = BallRadius });
        // the look is a child, so a loss can shatter it while the ball stands
        var look = rt.CreateObject("BallLook", ballObject);
        look.Layer = Layers.RaySkipped;
        look.Attach(new ShapeRenderer { Shape = ShapeKind.Sphere, Material = ballMaterial, Size = new Vector3(2 * BallRadius) });
        BallOutline.Attach(rt, look, BallRadius);
        // The shipped scene keeps the per-step trace out of the log; a loss and a win stand for a moment before the reload.
        var ball = ballObject.Attach(new Ball { jumpStrength = 0.3f, gravityForce = 0.9f, logSteps = false, lostSeconds = LostSeconds, wonSeconds = WonSeconds });

        var camera = rt.CreateObject("Main Camera");
        camera.Attach(new CameraView { FieldOfView = 55f, BackgroundTop = Color4.FromHex(0x264653), BackgroundBottom = Color4.FromHex(0x8AB6C9) });
        camera.Attach(new RingsCamera { Target = ballObject, Offset = new Vector3(0, 3.6f, 9.5f), LookBelow = 1.8f });

        var manager = rt.CreateObject("GameManager");
        manager.Attach<GameManager>();
        var progress = BuildHud(rt, ballObject);

        var end = rt.CreateObject("RingsEnd");
        end.Attach(new RingsMoment
        {
            Ball = ball, BallLook = look, Panel = RingsEndPanel.Build(rt), Progress = progress, View = camera.Find<CameraView>(),
            Sound = end.Attach(new SoundSource { Volume = 0.6f }), Pieces = EffectTemplates.BallPieces(ballMaterial), Rings = RingCount,
        });
    }

    /// <summary>Every sector's collider pieces, made once: the points are only read, so every sector shares them.</summary>
    private static readonly Lazy<IReadOnlyList<Vector3>[]> SectorHulls = new(() =>
    {
        float solidHalf = 360f / Slots / 2f + SeamOverlap;
        return [.. ConvexCollider.SplitRingSector(InnerRadius, OuterRadius, RingThickness, -solidHalf, 2 * solidHalf, segmentsPerPiece: 6).Select(p => (IReadOnlyList<Vector3>)Array.AsReadOnly(p))];
    });

    private static void Sector(Runtime rt, SceneObject ring, string name, string tag, int slot, Material material)
    {
        float width = 360f / Slots;
        float half = width / 2f - 0.6f;
        // The drawn sectors keep a thin seam between them; the colliders close it (and overlap a little), so the
        // landing ray, cast from the ball's centre, cannot slip through a seam of every ring in turn.
        var o = rt.CreateObject(name, ring);
        o.Tag = tag;
        o.Layer = Layers.Circles;
        o.Node.LocalPosition = new Vector3(0, RingThickness / 2f, 0);
        o.Node.LocalRotation = LevelGeometry.Yaw(BallYaw + slot * width);
        foreach (var points in SectorHulls.Value)
            o.Attach(new ConvexCollider { Points = points });
        o.Attach(new ShapeRenderer
        {
            Shape = ShapeKind.RingSector, Material = material, InnerRadius = InnerRadius, OuterRadius = OuterRadius,
            Thickness = RingThickness, StartAngle = -half, SweepAngle = 2 * half,
        });
    }

    /// <summary>The start panel holds the scene's first text, which the ring mode's manager hides at the first tap.</summary>
    private static void BuildStartPanel(Runtime rt)
    {
        var panel = rt.CreateObject("StartPanel");
        panel.Attach(new UIImage { Anchor = new Vector2(0.5f, 1f), Position = new Vector2(0, -180), Size = new Vector2(480, 236), Color = Color4.FromHex(0x1D3557, 0.92f), CornerRadius = 0.2f, SortOrder = 5 });
        var bottom = new Vector2(0.5f, 1f);
        var canvas = panel.Attach(new InGameCanvas());
        canvas.titleText = UiKit.Text(rt, panel, "StartTitle", "", new Vector2(0, -250), 44, Color4.White, sort: 6, anchor: bottom);
        UiKit.Text(rt, panel, "StartMode", QORVLocalization.getString("rings"), new Vector2(0, -208), 26, Color4.FromHex(0xFFD166), sort: 6, anchor: bottom);
        canvas.tapText = UiKit.Text(rt, panel, "StartHint", "", new Vector2(0, -166), 30, Color4.White, sort: 6, anchor: bottom);
        var rules = UiKit.Text(rt, panel, "StartRules", QORVLocalization.getString("ringshint"), new Vector2(0, -112), 23, Color4.White, 440, 6, bottom);
        // two lines of rules: a box that holds them at full size
        rules.Size = new Vector2(440, 64);
    }

    /// <summary>The ring count sits on a plate at the top right, left of the pause button: never over the ball's lane.</summary>
    public static readonly Vector2 CounterAt = new(-150, 44), CounterSize = new(124, 52);

    private static RingsProgress BuildHud(Runtime rt, SceneObject ball)
    {
        var hud = rt.CreateObject("RingsHud");
        var topRight = new Vector2(1, 0);
        UiKit.Panel(rt, hud, "DepthPlate", CounterAt, CounterSize, LevelHud.Plate, sort: 0, corner: 0.5f, anchor: topRight);
        var depth = UiKit.Text(rt, hud, "DepthText", "", CounterAt, 32, Color4.White, CounterSize.X - 8, sort: 1, anchor: topRight);
        depth.Outline = LevelHud.TextOutline;
        var progress = hud.Attach(new RingsProgress { Ball = ball, Label = depth, FirstRing = FirstCirclePos, Spacing = Spacing, Rings = RingCount });
        var back = UiKit.Button(rt, hud, "MenuButton", QORVLocalization.getString("back"), new Vector2(70, 44), new Vector2(110, 52),
            Color4.White.WithAlpha(0.85f), UiKit.Ink, 26, anchor: new Vector2(0, 0));
        back.Clicked += () => rt.LoadScene(MenuSceneSource.Name);
        hud.Attach<BackKeyToMenu>();
        return progress;
    }
}
