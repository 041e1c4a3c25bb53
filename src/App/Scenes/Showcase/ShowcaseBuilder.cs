/*
 * Assembles the showcase scene in code: a turning tower of ring blocks round a pole, a ball
 * bouncing on its top, and a screen overlay with texts and two buttons. Both registered variants
 * run the same Build with a different block count, and the camera, pole and ball are all placed
 * from the height of the top block, so the view stays the same for any count. The ball's bouncer
 * and material are passed on to the overlay, whose button shatters the ball.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.App.Scenes.Showcase;

/// <summary>Authors the showcase: everything the platform draws, in one portrait screen.</summary>
public static class ShowcaseBuilder
{
    public const int Blocks = 5;
    /// <summary>Block count of the tall variant used to check the frame rate.</summary>
    public const int TallBlocks = 40;
    public const int PiecesPerBlock = 10;
    /// <summary>
    /// Distance between the origins of neighbouring blocks. With a Thickness of 0.5 it leaves 0.45
    /// of open space between them.
    /// </summary>
    public const float BlockSpacing = 0.95f;
    public const float InnerRadius = 0.95f;
    public const float OuterRadius = 2.25f;
    public const float Thickness = 0.5f;

    /// <summary>
    /// Picked by block index modulo the length, so towers of more than six blocks start over. The
    /// last two entries repeat the first two, yet neighbours still differ at the wrap: index 5 uses
    /// entry 1 and index 6 uses entry 0.
    /// </summary>
    public static readonly Color4[] BlockColors =
    [
        Color4.FromHex(0xFF6F61), Color4.FromHex(0x2EC4B6), Color4.FromHex(0xFFB627),
        Color4.FromHex(0x6C63FF), Color4.FromHex(0xFF6F61), Color4.FromHex(0x2EC4B6),
    ];

    public static void Build(Runtime rt) => Build(rt, Blocks);

    public static void BuildTall(Runtime rt) => Build(rt, TallBlocks);

    /// <summary>The showcase with a tower of <paramref name="blocks"/> blocks; the camera frames the top five.</summary>
    public static void Build(Runtime rt, int blocks)
    {
        PresentationSystems.Install(rt);
        // Height of the top block's upper face, as blocks are centred on their origins. Five
        // blocks give 4 * 0.95 + 0.25 = 4.05, and forty give 39 * 0.95 + 0.25 = 37.3.
        float top = (blocks - 1) * BlockSpacing + Thickness / 2f;

        var camera = rt.CreateObject("Main Camera");
        camera.Node.Position = new Vector3(0, top + 5.55f, -9.6f);
        camera.Node.RotationDegrees = new Vector3(41f, 0, 0);
        camera.Attach(new CameraView
        {
            FieldOfView = 56f,
            BackgroundTop = Color4.FromHex(0x6FB7F0),
            BackgroundBottom = Color4.FromHex(0xFBE3EE),
        });

        var light = rt.CreateObject("Light");
        light.Attach(new SceneLight
        {
            Direction = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.55f)),
            Color = new Color4(1f, 0.97f, 0.92f),
            Ambient = new Color4(0.42f, 0.44f, 0.52f),
        });

        // Parent of the pole and the blocks, so the one ShowcaseSpin attached below turns them
        // together. The ball is created without a parent and stays on the camera's side while the
        // tower turns beneath it.
        var tower = rt.CreateObject("Holder");
        var pole = rt.CreateObject("Pole", tower);
        const float poleBottom = -1.2f;
        // Midpoint between the pole's two ends. For five blocks this is (4.05 - 1.2) / 2 = 1.425
        // with a height of 5.23, so the cap ends at 4.04, just 0.01 under the top block's face and
        // not in the same plane.
        pole.Node.LocalPosition = new Vector3(0, (top + poleBottom) / 2f, 0);
        pole.Attach(new ShapeRenderer
        {
            Shape = ShapeKind.Cylinder,
            Size = new Vector3(InnerRadius * 2f, top - poleBottom - 0.02f, 0),
            Material = new Material("Pole", Color4.FromHex(0xF4F1EA)) { Shininess = 0.5f },
        });
        for (int b = 0; b < blocks; b++) BuildBlock(rt, tower, b);
        tower.Attach(new ShowcaseSpin { DegreesPerSecond = 24f });

        var ball = rt.CreateObject("Ball");
        // The ball is 0.6 across, so a centre 0.3 above the top face makes it just touch. Its z is
        // the middle of the ring, -(0.95 + 2.25) / 2 = -1.6, on the side facing the camera. FloorY
        // below repeats this height and must change with it.
        ball.Node.Position = new Vector3(0, top + 0.3f, -(InnerRadius + OuterRadius) / 2f);
        var ballMaterial = new Material("Ball", Color4.White) { Texture = SkinTextures.Create(7), Shininess = 0.8f };
        ball.Attach(new ShapeRenderer { Shape = ShapeKind.Sphere, Size = new Vector3(0.6f), Material = ballMaterial });
        // The shards take the colour of the top block: entry 4 for five blocks, and 39 % 6 = entry
        // 3 for forty.
        var bouncer = ball.Attach(new ShowcaseBounce { FloorY = top + 0.3f, Height = 1.0f, ShardColor = BlockColors[(blocks - 1) % BlockColors.Length] });

        BuildUi(rt, bouncer, ballMaterial);
    }

    private static void BuildBlock(Runtime rt, SceneObject tower, int index)
    {
        var block = rt.CreateObject("Block " + (index + 1), tower);
        block.Node.LocalPosition = new Vector3(0, index * BlockSpacing, 0);
        // One material serves all the pieces of a block, so changing it recolours the whole block.
        var material = new Material("Block " + (index + 1), BlockColors[index % BlockColors.Length]) { Shininess = 0.35f };
        float sweep = 360f / PiecesPerBlock;
        // The piece left out is index * 3 modulo 10, which gives 0, 3, 6, 9, 2 for the first five
        // blocks. The opening moves on by 108 degrees per level and returns to the same place
        // after ten levels. Nine pieces remain in each block, each starting 1 degree late and
        // sweeping 34 of its 36 degrees, which leaves seams of 2 degrees.
        for (int p = 0; p < PiecesPerBlock; p++)
        {
            // Each block leaves one opening, turned a little further round on every level.
            if (p == (index * 3) % PiecesPerBlock) continue;
            var piece = rt.CreateObject("Piece " + p, block);
            piece.Tag = "Destroy";
            piece.Attach(new ShapeRenderer
            {
                Shape = ShapeKind.RingSector,
                InnerRadius = InnerRadius,
                OuterRadius = OuterRadius,
                Thickness = Thickness,
                StartAngle = p * sweep + 1f,
                SweepAngle = sweep - 2f,
                Material = material,
            });
        }
    }

    /// <summary>
    /// Positions are offsets from the anchor with y growing downwards, so items anchored to the
    /// bottom edge use negative values. Child texts repeat their parent's anchor and give their
    /// position in the same terms as the parent, so moving a parent's rectangle means moving its
    /// text as well.
    /// </summary>
    private static void BuildUi(Runtime rt, ShowcaseBounce bouncer, Material ballMaterial)
    {
        var title = rt.CreateObject("Title");
        title.Attach(new UIText
        {
            Text = "Spindle",
            FontSize = 72,
            Anchor = new Vector2(0.5f, 0f),
            Pivot = new Vector2(0.5f, 0f),
            Position = new Vector2(0, 36),
            Size = new Vector2(480, 90),
            Color = Color4.White,
        });
        var subtitle = rt.CreateObject("Subtitle");
        subtitle.Attach(new UIText
        {
            Text = "旋转塔 · 平台展示",
            FontSize = 32,
            Anchor = new Vector2(0.5f, 0f),
            Pivot = new Vector2(0.5f, 0f),
            Position = new Vector2(0, 124),
            Size = new Vector2(480, 44),
            Color = Color4.FromHex(0x1F3B5B),
        });

        var panel = rt.CreateObject("Info Panel");
        panel.Attach(new UIImage
        {
            Color = new Color4(1f, 1f, 1f, 0.82f),
            CornerRadius = 0.3f,
            Anchor = new Vector2(0.5f, 1f),
            Pivot = new Vector2(0.5f, 1f),
            Position = new Vector2(0, -160),
            Size = new Vector2(470, 116),
        });
        var info = rt.CreateObject("Info Text", panel);
        // Kept in a variable because the click handler rewrites the text. The rectangle sits 8
        // inside the panel at top and bottom: 168 to 268 above the screen edge, against 160 to
        // 276.
        var infoText = info.Attach(new UIText
        {
            Text = "Drag to turn the tower.\n拖动旋转塔，然后按下按钮。",
            FontSize = 26,
            Anchor = new Vector2(0.5f, 1f),
            Pivot = new Vector2(0.5f, 1f),
            Position = new Vector2(0, -168),
            Size = new Vector2(430, 100),
            Color = Color4.FromHex(0x24324A),
        });

        // The two buttons fill a row 480 wide: this one spans -240 to 50 and the locked one 70 to
        // 240, with a gap of 20.
        var button = MakeButton(rt, "Press Button", "Shatter the ball", new Vector2(-95, -40), new Vector2(290, 92), Color4.FromHex(0xFF7A59));
        var locked = MakeButton(rt, "Locked Button", "Locked", new Vector2(155, -40), new Vector2(170, 92), Color4.FromHex(0x4A90E2));
        locked.Interactable = false;

        // The handler captures this local, so the count lasts as long as the button and starts
        // from zero whenever the scene is built again.
        int presses = 0;
        button.Clicked += () =>
        {
            presses++;
            infoText.Text = presses == 1 ? "Button pressed once!\n按钮已按下一次！" : $"Button pressed {presses} times!\n按钮已按下 {presses} 次！";
            bouncer.Shatter(ballMaterial);
        };
    }

    /// <summary>
    /// The image draws the button and the UIButton takes the clicks, so both need the same anchor,
    /// pivot, position and size. The button is returned for the caller to wire its handler or
    /// disable it.
    /// </summary>
    private static UIButton MakeButton(Runtime rt, string name, string caption, Vector2 position, Vector2 size, Color4 colour)
    {
        var obj = rt.CreateObject(name);
        obj.Attach(new UIImage
        {
            Color = colour,
            CornerRadius = 0.45f,
            Anchor = new Vector2(0.5f, 1f),
            Pivot = new Vector2(0.5f, 1f),
            Position = position,
            Size = size,
        });
        var button = obj.Attach(new UIButton
        {
            Anchor = new Vector2(0.5f, 1f),
            Pivot = new Vector2(0.5f, 1f),
            Position = position,
            Size = size,
        });
        var label = rt.CreateObject(name + " Label", obj);
        label.Attach(new UIText
        {
            Text = caption,
            FontSize = 32,
            Anchor = new Vector2(0.5f, 1f),
            Pivot = new Vector2(0.5f, 1f),
            Position = position + new Vector2(0, -8),
            Size = size - new Vector2(24, 16),
            Color = Color4.White,
        });
        return button;
    }
}
