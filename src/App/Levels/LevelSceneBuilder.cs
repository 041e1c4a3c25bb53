/*
 * Builds the scene of one level from its definition, in a single pass. Build creates the
 * GameMaster object first, then the turning holder with its blocks and base, the ball, the camera,
 * the optional placer and the HUD, and last the objects that follow the level events, because
 * these need references to the earlier ones. BuildBlock reads a row string with one character per
 * slot. Blocks and base are children of the holder, so turning the holder turns the tower. Sector
 * makes the ring pieces for both the blocks and their spike bands.
 */
using System.Numerics;
using Spindle.App.Levels.Effects;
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
    private static readonly Color4 OpeningColor = Color4.FromHex(0xF6F8FC);
    /// <summary>Everything deadly is a near-black plate with glossy red spikes, whatever the level's colours.</summary>
    public static readonly Color4 DeadlyPlateColor = Color4.FromHex(0x1B1B24);
    /// <summary>
    /// Must stay above SpikeMaterial: static initialisers run in textual order, so a material
    /// declared earlier would get the default colour.
    /// </summary>
    public static readonly Color4 DeadlySpikeColor = Color4.FromHex(0xFF2D3D);
    /// <summary>
    /// One instance serves the block teeth, the base spikes and the placed obstacles, in every
    /// level built, so a change to it at run time shows on all of them.
    /// </summary>
    internal static readonly Material SpikeMaterial = new("Spike", DeadlySpikeColor) { Shininess = 0.85f };
    private static readonly Color4 PoleColor = Color4.FromHex(0xF8F4E3);

    public static void Build(Runtime rt, LevelDefinition level)
    {
        // The controller comes first so that it is created before any block or ball.
        var gmObject = rt.CreateObject("GameMaster");
        var gm = gmObject.Attach<GameMaster>();
        var audio = gmObject.Attach<SoundSource>();

        // The breakable pieces, the block-breaking effect and gm.blockMaterial all get this one
        // instance, made anew per build. Colors needs at least one entry, or the index throws.
        var blockMaterial = new Material("Block", level.Colors[0]) { Shininess = 0.35f };
        var openingMaterial = new Material("Opening", OpeningColor) { Shininess = 0.2f };
        var spikeMaterial = new Material("Spikes", DeadlyPlateColor) { Shininess = 0.5f };

        var light = rt.CreateObject("Light");
        light.Attach(new SceneLight());

        var holder = rt.CreateObject("Holder");
        // The holder carries the tower's height, so blocks and base are placed in local
        // coordinates below it in the hierarchy.
        holder.Node.Position = new Vector3(0, TowerY, 0);
        if (level.Turning == TurningKind.Rotator) holder.Attach(new Rotator { rotationSensitivity = level.Sensitivity });
        else holder.Attach(new OnMouseRotater { rotationSensitivity = level.Sensitivity });

        // The first block gets null instead of a spike material even in a spiked level: with
        // Spikes on and five blocks, indexes 1 to 4 have spikes and index 0 stays bare.
        for (int b = 0; b < level.Blocks.Count; b++)
            BuildBlock(rt, holder, b, level.Blocks[b], blockMaterial, openingMaterial, level.Spikes && b > 0 ? spikeMaterial : null);
        // The base takes the position index after the last block (blocks 0 to 3 put it at 4) and
        // uses the spike material whatever level.Spikes says.
        BuildBase(rt, holder, level.Blocks.Count, spikeMaterial);

        // The ball's renderer and BallManager share this material, so BallManager can change the
        // visible ball through its ball field.
        var ballMaterial = new Material("Ball", Color4.White) { Shininess = 0.7f };
        var piecesMaterial = new Material("BallPieces", Color4.White);
        var ball = rt.CreateObject("Ball");
        ball.Tag = "Player";
        ball.Node.Position = BallStart;
        ball.Attach(new RigidBody { IsKinematic = true, LocksTurning = true });
        ball.Attach(new SphereCollider { Radius = BallRadius });
        // the look is a child, so squash and stretch leave the collider round
        var look = rt.CreateObject("BallLook", ball);
        look.Layer = Layers.RaySkipped;
        // Size is a full width, hence twice the radius, which makes the drawn ball match the
        // collider above.
        look.Attach(new ShapeRenderer { Shape = ShapeKind.Sphere, Material = ballMaterial, Size = new Vector3(2 * BallRadius) });
        BallOutline.Attach(rt, look, BallRadius);
        ball.Attach<BallColumnLock>();
        var bm = ball.Attach<BallManager>();
        bm.ballTextures = LevelAssets.BallSkins();
        bm.ball = ballMaterial;
        bm.ballpiecesTexture = piecesMaterial;
        bm.blockDestroy = EffectTemplates.BlockDestroy(blockMaterial);
        bm.extraPointDestroy = EffectTemplates.ExtraPointDestroy();
        bm.ballPieces = EffectTemplates.BallPieces(piecesMaterial);

        var shadow = rt.CreateObject("BallShadow");
        shadow.Layer = Layers.RaySkipped;
        // A flat disc 1.7 radii wide, or 85% of the ball's width. It starts hidden and has no
        // collider.
        shadow.Attach(new ShapeRenderer
        {
            Shape = ShapeKind.Cylinder, Material = new Material("Shadow", new Color4(0, 0, 0, 0.35f)) { Shininess = 0f },
            Size = new Vector3(1.7f * BallRadius, 0.01f, 1.7f * BallRadius), Visible = false,
        });
        shadow.Attach(new BallShadow { Ball = ball });

        var camera = rt.CreateObject("Main Camera");
        // The eye sits 3.4 above the ball's start and, along +Z, 9.5 farther from the tower's axis
        // than the ball's column.
        var eye = new Vector3(0, BallStart.Y + 3.4f, BallColumnRadius + 9.5f);
        camera.Node.Position = eye;
        // framed so the ball bounces below the score, with the blocks under it in view
        camera.Node.Rotation = LookRotation(new Vector3(0, TowerY + 0.1f, 0) - eye);
        camera.Attach(new CameraView { FieldOfView = 55f });
        camera.Attach<CameraController>();

        if (level.Placer)
        {
            var placer = rt.CreateObject("RandomPlacer");
            placer.Attach(new RandomPlacer { prefabs = PlacedTemplates.All() });
        }

        // Looked up once, while the scene is built: level "7" gives "8" if that scene is
        // registered by then. For the last level, or a name that is not a number, it is null, and
        // WinScreen's next-level click then does nothing.
        string? next = NextLevelName(rt, level.SceneName);
        var hud = LevelHud.Build(rt, gm, level.SceneName, next);
        // These fields are filled after LevelHud.Build has received gm, so the HUD builder cannot
        // rely on them. The material must be set before the progress bar starts, since that takes
        // its colour from it.
        gm.blockMaterial = blockMaterial;
        // ToArray gives the controller its own array, so changes to it leave the definition
        // intact; the same definition is used again each time the level loads.
        gm.AllColors = level.Colors.ToArray();
        gm.audioSource = audio;
        gm.brickBreak = LevelAssets.BrickBreak;
        gm.complete = LevelAssets.Complete;
        gm.step = LevelAssets.Step;
        gm.extraPoint = LevelAssets.ExtraPoint;

        // the look, the progress bar and the win screen follow the level events
        var feedbackObject = rt.CreateObject("LevelFeedback");
        // The chosen skin is read at build time, so the splat colour stays fixed for the life of
        // this scene.
        int skin = Menu.activeBall;
        feedbackObject.Attach(new LevelFeedback
        {
            Master = gm, Balls = bm, Hud = hud,
            // splats follow their surface by themselves: not children of the Holder, whose children are the blocks
            Splats = new SplatDecals(rt, LevelAssets.SplatColour(skin), seed: 17),
            Squash = new BallSquash(look.Node, BallRadius),
            Popups = new ScorePopups(hud.Popups),
            View = camera.Find<CameraView>(),
            Sound = feedbackObject.Attach(new SoundSource { Volume = 0.6f }),
        });
        // Master and Hud are set in the initialiser, before Attach, so they are there when the
        // component's OnStart reads them.
        rt.CreateObject("LevelProgress").Attach(new LevelProgressBar { Master = gm, Hud = hud });
        rt.CreateObject("WinScreen").Attach(new WinScreen { Master = gm, Hud = hud, NextLevel = next, ConfettiBurst = new Confetti(hud.Confetti, seed: 29) });
        rt.CreateObject("DeathScreen").Attach(new DeathScreen { Master = gm, Balls = bm, Hud = hud });

        // a level that is the run's first scene holds the advert hook, as the start-up scene does otherwise
        if (AdManager.instance is not { IsAttached: true } hook || !SceneObject.Exists(hook.Object) || !ReferenceEquals(hook.Runtime, rt))
            rt.CreateObject("AdManager").Attach<AdManager>();
    }

    /// <summary>The scene after <paramref name="levelName"/> when it is a registered level, else null.</summary>
    private static string? NextLevelName(Runtime rt, string levelName) =>
        int.TryParse(levelName, out int n) && rt.Scenes.Contains((n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))
            ? (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// Each character of the row is one slot: '.' leaves a gap, 'O' makes the opening, 'L' a piece
    /// with a location for placed items, and any other character a plain piece. For ".OxL", slot 0
    /// is empty, 1 is an opening, 2 a piece and 3 a piece with a location.
    /// </summary>
    private static void BuildBlock(Runtime rt, SceneObject holder, int index, string row, Material pieceMat, Material openingMat, Material? spikeMat)
    {
        var block = rt.CreateObject("Block " + index, holder);
        block.Node.LocalPosition = new Vector3(0, BlockLocalY(index), 0);
        var script = block.Attach<BlockScript>();
        int slots = row.Length;
        // Half the angle a sector covers. The margin comes off both sides, so two neighbouring
        // sectors stand twice SectorMargin apart.
        float half = SlotWidth(slots) / 2 - SectorMargin;
        SceneObject? locations = null;

        for (int s = 0; s < slots; s++)
        {
            char kind = row[s];
            if (kind == '.') continue;
            bool opening = kind == 'O';
            // The tag carries meaning, not only the name: WinScreen counts a bounce as safe when
            // the piece's tag is "Opening".
            var sector = Sector(rt, block, opening ? "Opening Object" : "Piece " + s, opening ? "Opening" : "Destroy",
                SlotYaw(s, slots), half, InnerRadius, OuterRadius, Thickness, 0f, opening ? openingMat : pieceMat);
            sector.Layer = Layers.Solid;
            if (kind == 'L')
            {
                // The parent is made at the first 'L' and reused for later ones in the row.
                locations ??= rt.CreateObject("Locations", block);
                var loc = rt.CreateObject("Location " + s, locations);
                float yaw = SlotYaw(s, slots) + LocationOffset(slots);
                // Puts the location at the ball's column radius, so an item placed there comes
                // under the ball as the tower turns, and lifts it by LocationLift above TopOffset.
                loc.Node.LocalPosition = Direction(yaw) * BallColumnRadius + new Vector3(0, TopOffset + LocationLift, 0);
                loc.Node.LocalRotation = Yaw(yaw);
            }
        }
        // Stays null when the row has no 'L', so a reader must expect that.
        script.prefabLocations = locations;

        if (spikeMat is not null)
        {
            // The spikes hang under the block, so they move and go with it, but they have their
            // own parent and tag, apart from the breakable pieces.
            var spikes = rt.CreateObject("TopSpikes", block);
            spikes.Tag = "Die";
            for (int s = 0; s < slots; s++)
            {
                // Only gaps are skipped, so the opening is covered with spikes as well.
                if (row[s] == '.') continue;
                // The band is 0.1 narrower than the piece at both radii and is raised by half its
                // 0.14 thickness above TopOffset. It carries the colliders; the teeth on it are
                // only drawn.
                var band = Sector(rt, spikes, "Spike " + s, "Die", SlotYaw(s, slots), half, InnerRadius + 0.1f, OuterRadius - 0.1f, 0.14f,
                    TopOffset + 0.07f, spikeMat);
                foreach (var (a, r) in SpikeSpots)
                {
                    // The angle is relative to the band, which is already turned to its slot: with
                    // half at 20 degrees, a share of -0.5 puts the tooth at -10.
                    var tooth = PlacedTemplates.Visual(band, ShapeKind.Cone, SpikeMaterial, new Vector3(0.22f, 0.3f, 0.22f),
                        Direction(a * half) * r + new Vector3(0, 0.2f, 0), Quaternion.Identity);
                    tooth.Name = "Tooth";
                    tooth.Layer = Layers.RaySkipped;
                }
            }
        }
    }

    /// <summary>Spikes on a slot of a spiked block: (share of the half-width, radius).</summary>
    private static readonly (float, float)[] SpikeSpots =
    [
        (-0.5f, BallColumnRadius), (0f, BallColumnRadius), (0.5f, BallColumnRadius),
        (-0.3f, OuterRadius - 0.35f), (0.3f, OuterRadius - 0.35f), (0f, InnerRadius + 0.35f),
    ];

    private static void BuildBase(Runtime rt, SceneObject holder, int blockCount, Material spikeMat)
    {
        var baseBlock = rt.CreateObject("BaseBlock", holder);
        baseBlock.Tag = "Die";
        baseBlock.Node.LocalPosition = new Vector3(0, BlockLocalY(blockCount), 0);
        // The collider is a square box around the drawn disc, with the same width and thickness.
        baseBlock.Attach(new BoxCollider { Size = new Vector3(2 * OuterRadius, Thickness, 2 * OuterRadius) });
        baseBlock.Attach(new ShapeRenderer { Shape = ShapeKind.Cylinder, Material = spikeMat, Size = new Vector3(2 * OuterRadius, Thickness, 2 * OuterRadius) });
        for (int i = 0; i < 14; i++)
        {
            // Steps of about 25.7 degrees. Even spikes stand at the ball's column and odd ones
            // near the rim; the count is even, so the alternation also holds where spike 13 meets
            // spike 0.
            float yaw = i * 360f / 14;
            var spike = PlacedTemplates.Visual(baseBlock, ShapeKind.Cone, SpikeMaterial, new Vector3(0.3f, 0.42f, 0.3f),
                Direction(yaw) * (i % 2 == 0 ? BallColumnRadius : OuterRadius - 0.35f) + new Vector3(0, Thickness / 2 + 0.2f, 0), Quaternion.Identity);
            spike.Name = "Spike";
        }
        // The pole runs up from the base's centre past the blocks, one BlockSpacing for each plus
        // 0.6. Placing its middle at half the height puts its foot at the base's origin.
        float height = BlockSpacing * blockCount + 0.6f;
        var pole = rt.CreateObject("Pole", baseBlock);
        pole.Node.LocalPosition = new Vector3(0, height / 2, 0);
        // Twice InnerRadius wide, so it fills the hole in the ring sectors. It has no collider.
        pole.Attach(new ShapeRenderer { Shape = ShapeKind.Cylinder, Material = new Material("Pole", PoleColor), Size = new Vector3(2 * InnerRadius, height, 2 * InnerRadius) });
    }

    /// <summary>
    /// Angles are in degrees and centred on the object's own yaw: a half of 20 starts at -20 and
    /// sweeps 40. Colliders and renderer take the same radii, height and angles, so change them
    /// together.
    /// </summary>
    private static SceneObject Sector(Runtime rt, SceneObject parent, string name, string tag, float yaw, float half,
        float inner, float outer, float height, float y, Material material)
    {
        var o = rt.CreateObject(name, parent);
        o.Tag = tag;
        o.Node.LocalPosition = new Vector3(0, y, 0);
        o.Node.LocalRotation = Yaw(yaw);
        // A ring sector is curved inwards and cannot be one convex shape, so it is split into
        // convex parts, all attached to one object under one tag.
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
        // The direction must not be zero or straight up or down: the cross product with the Y axis
        // would then be zero and normalising it gives NaN.
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var u = Vector3.Cross(f, r);
        // The rows are the rotated X, Y and Z axes, as System.Numerics multiplies row vectors. For
        // forward (0, 0, 1), right is X and up is Y, which gives the identity.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
