using System.Numerics;
using Spindle.Game;
using Spindle.Platform.Audio;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;
using Spindle.Platform.Rendering;
using static Spindle.App.Levels.LevelGeometry;

namespace Spindle.App.Levels;

/// <summary>Turns a level definition into its scene: controller, tower, ball, camera, HUD, sounds and effects.</summary>
public static class LevelSceneBuilder
{
    private static readonly Color4 OpeningColor = Color4.FromHex(0xF1FAEE);
    private static readonly Color4 SpikeColor = Color4.FromHex(0x2B2D42);
    private static readonly Material ToothMaterial = new("Tooth", Color4.FromHex(0xE63946)) { Shininess = 0.6f };
    private static readonly Color4 PoleColor = Color4.FromHex(0xF8F4E3);

    public static void Build(Runtime rt, LevelDefinition level)
    {
        // The controller comes first so that it is created before any block or ball.
        var gmObject = rt.CreateObject("GameMaster");
        var gm = gmObject.Attach<GameMaster>();
        var audio = gmObject.Attach<SoundSource>();

        var blockMaterial = new Material("Block", level.Colors[0]) { Shininess = 0.35f };
        var openingMaterial = new Material("Opening", OpeningColor) { Shininess = 0.2f };
        var spikeMaterial = new Material("Spikes", SpikeColor) { Shininess = 0.5f };

        var light = rt.CreateObject("Light");
        light.Attach(new SceneLight());

        var holder = rt.CreateObject("Holder");
        holder.Node.Position = new Vector3(0, TowerY, 0);
        if (level.Turning == TurningKind.Rotator) holder.Attach(new Rotator { rotationSensitivity = level.Sensitivity });
        else holder.Attach(new OnMouseRotater { rotationSensitivity = level.Sensitivity });

        for (int b = 0; b < level.Blocks.Count; b++)
            BuildBlock(rt, holder, b, level.Blocks[b], blockMaterial, openingMaterial, level.Spikes && b > 0 ? spikeMaterial : null);
        BuildBase(rt, holder, level.Blocks.Count, spikeMaterial);

        var ballMaterial = new Material("Ball", Color4.White) { Shininess = 0.7f };
        var piecesMaterial = new Material("BallPieces", Color4.White);
        var ball = rt.CreateObject("Ball");
        ball.Tag = "Player";
        ball.Node.Position = BallStart;
        ball.Attach(new RigidBody { IsKinematic = true, FreezeRotation = true });
        ball.Attach(new SphereCollider { Radius = BallRadius });
        ball.Attach(new ShapeRenderer { Shape = ShapeKind.Sphere, Material = ballMaterial, Size = new Vector3(2 * BallRadius) });
        ball.Attach<BallColumnLock>();
        var bm = ball.Attach<BallManager>();
        bm.ballTextures = LevelAssets.BallSkins();
        bm.ball = ballMaterial;
        bm.ballpiecesTexture = piecesMaterial;
        bm.blockDestroy = EffectTemplates.BlockDestroy(blockMaterial);
        bm.extraPointDestroy = EffectTemplates.ExtraPointDestroy();
        bm.ballPieces = EffectTemplates.BallPieces(piecesMaterial);

        var shadow = rt.CreateObject("BallShadow");
        shadow.Layer = Layers.IgnoreRaycast;
        shadow.Attach(new ShapeRenderer
        {
            Shape = ShapeKind.Cylinder, Material = new Material("Shadow", new Color4(0, 0, 0, 0.35f)) { Shininess = 0f },
            Size = new Vector3(1.7f * BallRadius, 0.01f, 1.7f * BallRadius), Visible = false,
        });
        shadow.Attach(new BallShadow { ball = ball });

        var camera = rt.CreateObject("Main Camera");
        var eye = new Vector3(0, BallStart.Y + 3.4f, BallColumnRadius + 9.5f);
        camera.Node.Position = eye;
        camera.Node.Rotation = LookRotation(new Vector3(0, TowerY - 0.8f, 0) - eye);
        camera.Attach(new CameraView { FieldOfView = 55f });
        camera.Attach<CameraController>();

        if (level.Placer)
        {
            var placer = rt.CreateObject("RandomPlacer");
            placer.Attach(new RandomPlacer { prefabs = PlacedTemplates.All() });
        }

        LevelHud.Build(rt, gm, level.SceneName);
        gm.blockMaterial = blockMaterial;
        gm.AllColors = level.Colors.ToArray();
        gm.audioSource = audio;
        gm.brickBreak = LevelAssets.BrickBreak;
        gm.complete = LevelAssets.Complete;
        gm.step = LevelAssets.Step;
        gm.extraPoint = LevelAssets.ExtraPoint;
    }

    private static void BuildBlock(Runtime rt, SceneObject holder, int index, string row, Material pieceMat, Material openingMat, Material? spikeMat)
    {
        var block = rt.CreateObject("Block " + index, holder);
        block.Node.LocalPosition = new Vector3(0, BlockLocalY(index), 0);
        var script = block.Attach<BlockScript>();
        int slots = row.Length;
        float half = SlotWidth(slots) / 2 - SectorMargin;
        SceneObject? locations = null;

        for (int s = 0; s < slots; s++)
        {
            char kind = row[s];
            if (kind == '.') continue;
            bool opening = kind == 'O';
            var sector = Sector(rt, block, opening ? "Opening Object" : "Piece " + s, opening ? "Opening" : "Destroy",
                SlotYaw(s, slots), half, InnerRadius, OuterRadius, Thickness, 0f, opening ? openingMat : pieceMat);
            sector.Layer = Layers.Default;
            if (kind == 'L')
            {
                locations ??= rt.CreateObject("Locations", block);
                var loc = rt.CreateObject("Location " + s, locations);
                float yaw = SlotYaw(s, slots) + LocationOffset(slots);
                loc.Node.LocalPosition = Direction(yaw) * BallColumnRadius + new Vector3(0, TopOffset + LocationLift, 0);
                loc.Node.LocalRotation = Yaw(yaw);
            }
        }
        script.prefabLocations = locations;

        if (spikeMat is not null)
        {
            var spikes = rt.CreateObject("TopSpikes", block);
            spikes.Tag = "Die";
            for (int s = 0; s < slots; s++)
            {
                if (row[s] == '.') continue;
                var band = Sector(rt, spikes, "Spike " + s, "Die", SlotYaw(s, slots), half, InnerRadius + 0.1f, OuterRadius - 0.1f, 0.14f,
                    TopOffset + 0.07f, spikeMat);
                foreach (var (a, r) in new[] { (-0.45f, BallColumnRadius), (0.45f, BallColumnRadius), (0f, OuterRadius - 0.45f), (0f, InnerRadius + 0.35f) })
                {
                    var tooth = PlacedTemplates.Visual(band, ShapeKind.Box, ToothMaterial, new Vector3(0.2f, 0.2f, 0.2f),
                        Direction(a * half) * r + new Vector3(0, 0.12f, 0), MathUtil.FromEulerDegrees(new Vector3(45, a * half, 45)));
                    tooth.Name = "Tooth";
                    tooth.Layer = Layers.Default;
                }
            }
        }
    }

    private static void BuildBase(Runtime rt, SceneObject holder, int blockCount, Material spikeMat)
    {
        var baseBlock = rt.CreateObject("BaseBlock", holder);
        baseBlock.Tag = "Die";
        baseBlock.Node.LocalPosition = new Vector3(0, BlockLocalY(blockCount), 0);
        baseBlock.Attach(new BoxCollider { Size = new Vector3(2 * OuterRadius, Thickness, 2 * OuterRadius) });
        baseBlock.Attach(new ShapeRenderer { Shape = ShapeKind.Cylinder, Material = spikeMat, Size = new Vector3(2 * OuterRadius, Thickness, 2 * OuterRadius) });
        float height = BlockSpacing * blockCount + 0.6f;
        var pole = rt.CreateObject("Pole", baseBlock);
        pole.Node.LocalPosition = new Vector3(0, height / 2, 0);
        pole.Attach(new ShapeRenderer { Shape = ShapeKind.Cylinder, Material = new Material("Pole", PoleColor), Size = new Vector3(2 * InnerRadius, height, 2 * InnerRadius) });
    }

    private static SceneObject Sector(Runtime rt, SceneObject parent, string name, string tag, float yaw, float half,
        float inner, float outer, float height, float y, Material material)
    {
        var o = rt.CreateObject(name, parent);
        o.Tag = tag;
        o.Node.LocalPosition = new Vector3(0, y, 0);
        o.Node.LocalRotation = Yaw(yaw);
        foreach (var points in ConvexCollider.SplitRingSector(inner, outer, height, -half, 2 * half, segmentsPerPiece: 6))
            o.Attach(new ConvexCollider { Points = points });
        o.Attach(new ShapeRenderer
        {
            Shape = ShapeKind.RingSector, Material = material, InnerRadius = inner, OuterRadius = outer, Thickness = height,
            StartAngle = -half, SweepAngle = 2 * half,
        });
        return o;
    }

    /// <summary>Rotation whose forward (+Z) points along <paramref name="forward"/>, keeping world up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
