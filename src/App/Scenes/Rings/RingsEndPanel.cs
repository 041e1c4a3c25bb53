/*
 * Builds the two overlays that end a ring game and keeps references to the parts that change
 * later. Build creates the holder, then BuildWin and BuildLoss each make one root object, hang its
 * images and texts under it and hide it. RingsMoment then writes the results into the texts, shows
 * one root and animates the colours, the font size and the confetti. Offsets count from the screen
 * centre with y growing downwards, except for the confetti pieces.
 */
using System.Numerics;
using Qorv;
using Spindle.App.Levels;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.App.Scenes.Rings;

/// <summary>
/// What the ring mode shows when a game ends: the win card (rings passed, time and best, the diamond won, confetti
/// behind its texts) and the loss's red flash with "Try again". Both start hidden; <see cref="RingsMoment"/> fills them.
/// </summary>
public sealed class RingsEndPanel
{
    /// <summary>Sort orders: dim, card, confetti, the card's content over the confetti (adverts stay on top).</summary>
    public const int DimSort = 30, CardSort = 31, ConfettiSort = 32, ContentSort = 33;
    public static readonly Color4 Teal = Color4.FromHex(0x2A9D8F);
    public static readonly Color4 Gold = Color4.FromHex(0xF4C430);
    private static readonly Vector2 Centre = LevelHud.Centre;

    /// <summary>
    /// The null! fields hold nothing until Build has run, so a panel must come from Build and not
    /// from a bare constructor call.
    /// </summary>
    public SceneObject Win = null!;
    public UIText Passed = null!, Time = null!, Best = null!, NewBest = null!, Reward = null!, Diamonds = null!, Hint = null!;
    /// <summary>
    /// BuildWin fills every slot; RingsMoment hands the array to its Confetti at the start, so the
    /// length sets the number of pieces.
    /// </summary>
    public readonly UIImage?[] ConfettiPieces = new UIImage?[48];
    public SceneObject Loss = null!;
    /// <summary>
    /// RingsMoment rewrites only the alpha, from 0.62 down to 0.12 over half a second; the red
    /// itself stays as set in BuildLoss.
    /// </summary>
    public UIImage Flash = null!;
    public UIText TryAgain = null!, LossPassed = null!;

    public static RingsEndPanel Build(Runtime rt)
    {
        var p = new RingsEndPanel();
        BuildWin(rt, p);
        BuildLoss(rt, p);
        return p;
    }

    private static void BuildWin(Runtime rt, RingsEndPanel p)
    {
        var win = rt.CreateObject("RingsWinPanel");
        p.Win = win;
        // the dim takes every press over the scene: a tap anywhere plays again
        win.Attach(new UIImage { Anchor = Centre, Size = new Vector2(4000, 4000), Color = new Color4(0.03f, 0.05f, 0.1f, 0.55f), CornerRadius = 0f, SortOrder = DimSort });
        LevelHud.Image(rt, win, "RingsWinCard", Centre, new Vector2(0, 10), new Vector2(440, 480), Color4.FromHex(0xFBFCFF), 0.1f, CardSort);
        var confetti = rt.CreateObject("RingsConfetti", win);
        // The pieces hang under the win root, so they hide and show with it.
        for (int i = 0; i < p.ConfettiPieces.Length; i++)
            p.ConfettiPieces[i] = rt.CreateObject("Confetto", confetti).Attach(new UIImage
            {
                Anchor = LevelHud.TopLeft, Size = new Vector2(10, 16), CornerRadius = 0.2f, SortOrder = ConfettiSort, BlocksPointer = false,
            });

        LevelHud.Image(rt, win, "RingsWinBanner", Centre, new Vector2(0, -190), new Vector2(440, 84), Gold, 0.45f, ContentSort);
        // Lift 1 draws the title over the banner, which already sits at ContentSort.
        Dark(rt, win, "RingsWinTitle", QORVLocalization.getString("ringswon"), new Vector2(0, -190), 46, LevelHud.Ink, 400, 1);
        Dark(rt, win, "RingsPassedLabel", QORVLocalization.getString("ringspassed"), new Vector2(0, -118), 24, LevelHud.Ink.WithAlpha(0.7f), 380, 0);
        p.Passed = Dark(rt, win, "RingsPassed", "", new Vector2(0, -74), 54, Teal, 300, 0);

        LevelHud.Image(rt, win, "RingsTimePlate", Centre, new Vector2(0, 0), new Vector2(380, 58), Color4.FromHex(0xEDF1F8), 0.5f, ContentSort);
        // Time and best share the 380-wide plate: 176 wide at -92 and 92, they span -180 to -4 and
        // 4 to 180.
        p.Time = Dark(rt, win, "RingsTime", "", new Vector2(-92, 0), 26, LevelHud.Ink, 176, 1);
        p.Best = Dark(rt, win, "RingsBest", "", new Vector2(92, 0), 26, LevelHud.Ink, 176, 1);
        // Switched on its own at each win, since the card also appears without a new best.
        p.NewBest = Dark(rt, win, "RingsNewBest", QORVLocalization.getString("newbest"), new Vector2(0, 46), 26, Color4.FromHex(0xC98A00), 380, 0);

        LevelHud.Image(rt, win, "RingsRewardPlate", Centre, new Vector2(0, 104), new Vector2(380, 64), Gold.WithAlpha(0.22f), 0.5f, ContentSort);
        LevelHud.Image(rt, win, "RingsRewardGem", Centre, new Vector2(-128, 104), new Vector2(40, 40), Color4.White, 0f, ContentSort + 1).Texture = Icons.Gem;
        // The text here is only a start value; a win rewrites it from RingsMoment.Reward.
        p.Reward = Dark(rt, win, "RingsReward", "+1", new Vector2(-70, 104), 34, LevelHud.Accent, 80, 1);
        p.Diamonds = Dark(rt, win, "RingsDiamonds", "", new Vector2(76, 104), 26, LevelHud.Ink, 200, 1);

        p.Hint = Dark(rt, win, "RingsPlayAgain", QORVLocalization.getString("tapagain"), new Vector2(0, 196), 30, LevelHud.Calm, 400, 0);
        win.SetShown(false);
    }

    private static void BuildLoss(Runtime rt, RingsEndPanel p)
    {
        var loss = rt.CreateObject("RingsLossFlash");
        p.Loss = loss;
        // the flash lets presses through: the back and pause buttons stay usable, a press elsewhere plays again
        p.Flash = loss.Attach(new UIImage { Anchor = Centre, Size = new Vector2(4000, 4000), Color = new Color4(0.85f, 0.05f, 0.1f, 0.5f), CornerRadius = 0f, SortOrder = DimSort, BlocksPointer = false });
        // RingsMoment resets the font size each frame of a loss, from 75.6 down to 56 within 0.15
        // seconds, so a new size here must be matched there.
        p.TryAgain = LevelHud.Text(rt, loss, "RingsTryAgain", QORVLocalization.getString("tryagain"), Centre, new Vector2(0, -60), 56, Color4.White, ContentSort);
        // The 80-high box leaves room for that enlarged start.
        p.TryAgain.Size = new Vector2(480, 80);
        p.TryAgain.OutlineWidth = 4f;
        p.LossPassed = LevelHud.Text(rt, loss, "RingsLossPassed", "", Centre, new Vector2(0, 10), 30, Color4.White, ContentSort);
        p.LossPassed.Size = new Vector2(480, 44);
        loss.SetShown(false);
    }

    /// <summary>A text on the light card: no outline.</summary>
    private static UIText Dark(Runtime rt, SceneObject parent, string name, string text, Vector2 at, float size, Color4 colour, float width, int lift)
    {
        var t = LevelHud.Text(rt, parent, name, text, Centre, at, size, colour, ContentSort + lift);
        // The box height follows the font: size 46 gives 60.
        t.Size = new Vector2(width, size + 14);
        t.Outline = Color4.Clear;
        return t;
    }
}
