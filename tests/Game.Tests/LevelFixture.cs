/*
 * Builds a minimal level by hand, so that the rules of the game can be tested without the scene
 * builder or a falling ball. The constructor registers the scene, loads it and runs one frame;
 * Build then creates the game master with its texts and sounds, the holder with its blocks, the
 * ball, the camera and, on request, a placer. Tests reach the objects through the properties and
 * feed the contacts themselves.
 */
using System.Numerics;
using Spindle.Game;
using Spindle.Platform.Audio;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Game.Tests;

/// <summary>
/// A tiny hand-built level: the Holder (at height 40) with block 0 (pieces P0, P1 and an opening), block 1 (piece P0
/// and TopSpikes) and a deadly BaseBlock; a ball far away from everything so only fed contacts reach it; a camera.
/// </summary>
internal sealed class LevelFixture
{
    /// <summary>
    /// The index of a tag is also the number in its template's name: the third template makes an
    /// untagged "T2".
    /// </summary>
    public static readonly string[] TemplateTags = { "Diamond", "ExtraPoint", SceneObject.NoTag, "Die", "Die", "Die" };

    /// <summary>
    /// The scene name doubles as the level number, so a test picks the rules up to level 32 or
    /// those past it by passing "7" or "33".
    /// </summary>
    public LevelFixture(GameWorld world, string sceneName = "7", bool placer = false)
    {
        World = world;
        world.Runtime.Scenes.Register(sceneName, rt => Build(rt, placer));
        world.Runtime.LoadScene(sceneName);
        world.Frames(1);
    }

    public GameWorld World { get; }
    public Runtime Runtime => World.Runtime;
    /// <summary>
    /// Read from the static instance at each use, so after a reload it gives the new scene's game
    /// master; a test that needs the old one must keep it beforehand.
    /// </summary>
    public GameMaster Gm => GameMaster.instance!;
    public BallManager Ball => BallManager.instance!;
    public SceneObject BallObject => Ball.Object;
    public SceneObject Holder => Runtime.Find("Holder")!;
    /// <summary>
    /// Looked up by name each time, so it only works while the block exists. Keep a reference
    /// before clearing a block.
    /// </summary>
    public SceneObject Block(int i) => Runtime.Find("Block " + i)!;
    public SceneObject Piece(int block, string name) => Block(block).Node.FindChild(name)!.Object;
    public SceneObject Opening => Block(0).Node.FindChild("Opening Object")!.Object;

    public static SoundClip Clip(string name) => new(name, new float[8]);

    private static void Build(Runtime rt, bool withPlacer)
    {
        var gmObj = rt.CreateObject("GameMaster");
        var gm = gmObj.Attach<GameMaster>();
        gm.audioSource = gmObj.Attach<SoundSource>();
        gm.brickBreak = Clip("brickBreak");
        gm.complete = Clip("complete");
        gm.step = Clip("step");
        gm.extraPoint = Clip("extraPoint");
        gm.blockMaterial = new Material("Block", Color4.White);
        gm.AllColors = new[] { Color4.FromHex(0xFF0000), Color4.FromHex(0x00FF00) };
        gm.startTxt = Text(rt, "StartText");
        gm.scoreTxt = Text(rt, "ScoreText");
        gm.bestScoreTxt = Text(rt, "BestText");
        gm.diamondScoreTxt = Text(rt, "DiamondText");
        var panel = rt.CreateObject("LevelCompletePanel");
        gm.lvlCompletedTxt = Text(rt, "LevelCompletedText", panel);
        panel.SetShown(false);
        gm.lvlCompletePanel = panel;

        var holder = rt.CreateObject("Holder");
        // Starts away from 33, the height the holder moves to when a block is cleared, so that the
        // move can be seen.
        holder.Node.Position = new Vector3(0, 40, 0);
        var b0 = Block(rt, holder, 0, new[] { "P0", "P1" }, opening: true, spikes: false, locations: 2);
        Block(rt, holder, 1, new[] { "P0" }, opening: false, spikes: true, locations: 1);
        var baseBlock = rt.CreateObject("BaseBlock", holder);
        baseBlock.Tag = "Die";
        // One block step of 4 under block 1, which lies at -4.
        baseBlock.Node.LocalPosition = new Vector3(0, -8, 0);
        _ = b0;

        var ball = rt.CreateObject("Ball");
        ball.Tag = "Player";
        ball.Node.Position = new Vector3(100, 50, 0);
        // Falls stays off, so the ball does not drop when the tap ends its kinematic state; its
        // velocity then shows only what the contacts did.
        ball.Attach(new RigidBody { IsKinematic = true, Falls = false });
        var bm = ball.Attach<BallManager>();
        bm.blockDestroy = Marker("blockDestroy");
        bm.extraPointDestroy = Marker("extraPointDestroy");
        bm.ballPieces = Marker("ballPieces");
        bm.ball = new Material("Ball", Color4.White);
        bm.ballpiecesTexture = new Material("BallPieces", Color4.White);
        bm.ballTextures = new[] { Skin("skin0"), Skin("skin1") };

        var cam = rt.CreateObject("Main Camera");
        cam.Node.Position = new Vector3(100, 53, 8);
        cam.Attach<CameraController>();

        // Without a placer nothing lies on the blocks, so a test that needs a pick-up creates it
        // itself.
        if (withPlacer)
        {
            var placer = rt.CreateObject("RandomPlacer");
            placer.Attach(new RandomPlacer { prefabs = Templates() });
        }
    }

    public static ObjectTemplate[] Templates() =>
        TemplateTags.Select((tag, i) => new ObjectTemplate("T" + i, rt =>
        {
            var o = rt.CreateObject("T" + i);
            o.Tag = tag;
            // Carries the link to the piece below, which decides what breaks together with the
            // placed object.
            o.Attach<getDownObject>();
            return o;
        })).ToArray();

    /// <summary>
    /// The pieces lie at x = 0, 1 and so on, and the locations use the same x and z, 0.2 higher, so
    /// location i is right above piece i. Block 1 ends up at a world height of 36 under the holder
    /// at 40.
    /// </summary>
    private static SceneObject Block(Runtime rt, SceneObject holder, int index, string[] pieces, bool opening, bool spikes, int locations)
    {
        var block = rt.CreateObject("Block " + index, holder);
        block.Node.LocalPosition = new Vector3(0, -4 * index, 0);
        var script = block.Attach<BlockScript>();
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = rt.CreateObject(pieces[i], block);
            p.Tag = "Destroy";
            p.Node.LocalPosition = new Vector3(i, 0, 1);
        }
        if (opening) rt.CreateObject("Opening Object", block).Tag = "Opening";
        if (spikes) rt.CreateObject("TopSpikes", block).Tag = "Die";
        var locs = rt.CreateObject("Locations", block);
        for (int i = 0; i < locations; i++)
        {
            var l = rt.CreateObject("L" + i, locs);
            l.Node.LocalPosition = new Vector3(i, 0.2f, 1);
            // A turn of 0.5 radians, about 29 degrees, makes the rotation of a location differ
            // from the default.
            l.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        }
        script.prefabLocations = locs;
        return block;
    }

    private static UIText Text(Runtime rt, string name, SceneObject? parent = null) =>
        rt.CreateObject(name, parent).Attach(new UIText());

    private static ObjectTemplate Marker(string name) => new(name, rt => rt.CreateObject(name));

    private static TextureImage Skin(string name) => new(name, 1, 1, new byte[4]);
}
