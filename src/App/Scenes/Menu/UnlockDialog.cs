using System.Globalization;
using System.Numerics;
using Qorv;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;
using GameMenu = Spindle.Game.Menu;

namespace Spindle.App.Scenes.Menu;

/// <summary>
/// The card over the menu that asks before a ball is bought ("Unlock for 5 diamonds?", unlock or cancel) and then
/// celebrates it: the ball pops, stars burst out of it and the card says it is unlocked. A press beside the card cancels
/// the question; any press ends the celebration, which also ends by itself.
/// </summary>
public sealed class UnlockDialog
{
    public const string ObjectName = "UnlockDialog";
    public const int Sort = 60;
    public const int SparkCount = 18;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BallAt = new(0, -90);

    private UnlockDialog(SceneObject root) => Root = root;

    public SceneObject Root { get; }
    public UIImage Ball { get; private set; } = null!;
    public UIText Title { get; private set; } = null!;
    /// <summary>Under the title during the celebration: a press goes on.</summary>
    public UIText Hint { get; private set; } = null!;
    public UIButton UnlockButton { get; private set; } = null!;
    public UIButton CancelButton { get; private set; } = null!;
    /// <summary>Covers the screen around the card: a press on it cancels the question or ends the celebration.</summary>
    public UIButton Backdrop { get; private set; } = null!;
    public SceneObject Choices { get; private set; } = null!;
    /// <summary>Over the card during the celebration: a press on the card goes on too.</summary>
    public UIButton Continue { get; private set; } = null!;
    public UIImage[] Sparks { get; } = new UIImage[SparkCount];

    public static UnlockDialog Build(Runtime rt, SceneObject? parent)
    {
        var root = rt.CreateObject(ObjectName, parent);
        var d = new UnlockDialog(root);
        UiKit.Panel(rt, root, "UnlockDim", Vector2.Zero, new Vector2(4000, 4000), new Color4(0, 0, 0, 0.55f), Sort, 0f, Centre);
        // a clear image under the button, so nothing draws its plate
        var backdrop = rt.CreateObject("UnlockBackdrop", root);
        backdrop.Attach(new UIImage { Anchor = Centre, Size = new Vector2(4000, 4000), Color = Color4.Clear, SortOrder = Sort });
        d.Backdrop = backdrop.Attach(new UIButton { Anchor = Centre, Size = new Vector2(4000, 4000), SortOrder = Sort });
        UiKit.Panel(rt, root, "UnlockCard", Vector2.Zero, new Vector2(420, 440), Color4.FromHex(0xF7F9FD), Sort + 1, 0.1f, Centre);
        UiKit.Panel(rt, root, "UnlockSeat", BallAt, new Vector2(150, 150), Color4.FromHex(0xE3E8F2), Sort + 2, 1f, Centre).BlocksPointer = false;
        var ball = rt.CreateObject("UnlockBall", root);
        d.Ball = ball.Attach(new UIImage { Anchor = Centre, Position = BallAt, Size = new Vector2(130, 130), SortOrder = Sort + 3, BlocksPointer = false });
        d.Title = UiKit.Text(rt, root, "UnlockTitle", "", new Vector2(0, 40), 34, UiKit.Ink, 380, Sort + 2, Centre);
        d.Hint = UiKit.Text(rt, root, "UnlockHint", QORVLocalization.getString("tapcontinue"), new Vector2(0, 140), 24, Color4.FromHex(0x6B7A90), 380, Sort + 2, Centre);

        d.Choices = rt.CreateObject("UnlockChoices", root);
        d.UnlockButton = UiKit.Button(rt, d.Choices, "UnlockYes", QORVLocalization.getString("unlock"), new Vector2(-96, 140), new Vector2(176, 80),
            UiKit.Accent, Color4.White, 32, Sort + 2, anchor: Centre);
        if (UiKit.Caption(d.UnlockButton) is { } caption)
        {
            caption.Position += new Vector2(-18, 0);
            caption.Size = new Vector2(120, 60);
        }
        var gem = rt.CreateObject("UnlockPrice", d.UnlockButton.Object);
        gem.Attach(new UIImage { Anchor = Centre, Position = new Vector2(-96 + 58, 140), Size = new Vector2(30, 30), Texture = Icons.Gem, SortOrder = Sort + 3, BlocksPointer = false });
        UiKit.Text(rt, gem, "UnlockPriceText", GameMenu.BallPrice.ToString(CultureInfo.InvariantCulture), new Vector2(-96 + 58, 158), 18, Color4.White, 30, Sort + 4, Centre).BlocksPointer = false;
        d.CancelButton = UiKit.Button(rt, d.Choices, "UnlockNo", QORVLocalization.getString("cancel"), new Vector2(96, 140), new Vector2(176, 80),
            Color4.FromHex(0xE3E8F2), UiKit.Ink, 32, Sort + 2, anchor: Centre);

        var go = rt.CreateObject("UnlockContinue", root);
        go.Attach(new UIImage { Anchor = Centre, Size = new Vector2(420, 440), Color = Color4.Clear, SortOrder = Sort + 5 });
        d.Continue = go.Attach(new UIButton { Anchor = Centre, Size = new Vector2(420, 440), SortOrder = Sort + 5 });

        for (int i = 0; i < SparkCount; i++)
        {
            var spark = rt.CreateObject("UnlockSpark", root);
            d.Sparks[i] = spark.Attach(new UIImage
            {
                Anchor = Centre, Position = BallAt, Size = new Vector2(26, 26), Texture = Icons.Star, SortOrder = Sort + 4, BlocksPointer = false,
                Color = i % 3 == 0 ? Color4.FromHex(0x4DE8F4) : Color4.FromHex(0xFFC93C),
            });
            spark.SetShown(false);
        }
        root.SetShown(false);
        return d;
    }

    /// <summary>Asks about ball <paramref name="image"/>.</summary>
    public void Ask(TextureImage image)
    {
        Ball.Texture = image;
        Ball.Size = new Vector2(130, 130);
        Title.Text = QORVLocalization.getString("unlockask");
        Choices.SetShown(true);
        Hint.Object.SetShown(false);
        Continue.Object.SetShown(false);
        foreach (var s in Sparks) s.Object.SetShown(false);
        Root.SetShown(true);
    }

    /// <summary>Switches to the celebration; <see cref="Animate"/> moves it on.</summary>
    public void Celebrate()
    {
        Title.Text = QORVLocalization.getString("unlocked");
        Choices.SetShown(false);
        Hint.Object.SetShown(true);
        Continue.Object.SetShown(true);
        foreach (var s in Sparks) s.Object.SetShown(true);
        Animate(0f);
    }

    /// <summary>The celebration <paramref name="age"/> seconds in: the ball pops, the stars fly out and fade.</summary>
    public void Animate(float age)
    {
        float pop = age < 0.18f ? 0.7f + age / 0.18f * 0.5f : age < 0.4f ? 1.2f - (age - 0.18f) / 0.22f * 0.2f : 1f;
        Ball.Size = new Vector2(130, 130) * pop;
        float t = Math.Clamp(age / 0.9f, 0f, 1f);
        float reach = 60f + 150f * (1f - (1f - t) * (1f - t));
        for (int i = 0; i < Sparks.Length; i++)
        {
            float angle = i * MathF.Tau / Sparks.Length + (i % 2) * 0.17f;
            float r = reach * (i % 2 == 0 ? 1f : 0.75f);
            var s = Sparks[i];
            s.Position = BallAt + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
            s.Color = s.Color with { A = 1f - t };
        }
    }

    public void Close() => Root.SetShown(false);
}
