/*
 * Builds the whole level interface in code: the playing HUD, the effects layer, the win screen and
 * the death panel. Build is the entry point; it creates the HUD itself, calls one private builder
 * for each of the other three, and hands out the pieces in two ways, through fields of the
 * GameMaster it is given and through the LevelHudParts it returns. The class keeps no state beyond
 * constant colours, anchors and sort orders. Elements come from the Image, Text, Button and
 * IconButton helpers, which place everything by a screen anchor plus an offset. Effects, win
 * screen and death panel start hidden.
 */
using System.Numerics;
using Qorv;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.App.Levels;

/// <summary>
/// The in-level interface, drawn over the world on dark plates or with outlines so it reads on any background:
/// level, diamonds, progress bar (this level, blocks cleared, next level), score and best, the start hint, and the
/// win screen (the completion panel).
/// </summary>
public static class LevelHud
{
    public static readonly Color4 Ink = Color4.FromHex(0x1D3557);
    public static readonly Color4 Plate = new(0.05f, 0.08f, 0.16f, 0.62f);
    public static readonly Color4 TextOutline = new(0.04f, 0.06f, 0.12f, 0.9f);
    public static readonly Color4 Accent = Color4.FromHex(0xE63946);
    public static readonly Color4 Calm = Color4.FromHex(0x457B9D);
    public static readonly Color4 Gold = Color4.FromHex(0xFFC93C);
    /// <summary>A star earned on the win screen, and one not earned (a dim hollow on the banner).</summary>
    public static readonly Color4 StarEarned = Color4.White, StarMissed = new(0.45f, 0.3f, 0.02f, 0.45f);

    /// <summary>
    /// Sort orders: the HUD over the world, effects over the HUD, the win screen over both (adverts stay on top); on the
    /// win screen the confetti falls over its card and behind everything on it.
    /// </summary>
    public const int HudSort = 20, EffectSort = 26, WinSort = 30, ConfettiSort = WinSort + 2, WinContentSort = WinSort + 3;

    /// <summary>
    /// Anchors are fractions of the screen with y growing downwards, so (0.5, 1) is the middle of
    /// the bottom edge and an element there needs a negative y offset to move up into view.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0), TopRight = new(1, 0), TopCentre = new(0.5f, 0), Centre = new(0.5f, 0.5f), BottomCentre = new(0.5f, 1);

    /// <summary>
    /// Fills gm's text and panel fields as well as the returned parts, so gm must exist first and
    /// its earlier references are overwritten. A null nextLevelName means there is no level to go
    /// on to: the bar then ends in a star and the win screen has no next button.
    /// </summary>
    public static LevelHudParts Build(Runtime rt, GameMaster gm, string levelName, string? nextLevelName)
    {
        var parts = new LevelHudParts();
        var panel = rt.CreateObject("InGamePanel");
        gm.ingamePanel = panel;

        // level, top left
        Image(rt, panel, "LevelPlate", TopLeft, new Vector2(88, 40), new Vector2(152, 46), Plate, 0.5f, HudSort);
        // The level text is not handed to gm or parts; it is fixed for the life of this HUD, and
        // another level needs a new Build.
        var level = Text(rt, panel, "LevelText", QORVLocalization.getString("level") + " " + levelName, TopLeft, new Vector2(88, 40), 26, Color4.White, HudSort + 1);
        level.Size = new Vector2(140, 40);

        // diamonds, top right
        Image(rt, panel, "DiamondPlate", TopRight, new Vector2(-78, 40), new Vector2(128, 46), Plate, 0.5f, HudSort);
        var gem = Image(rt, panel, "DiamondIcon", TopRight, new Vector2(-116, 40), new Vector2(34, 34), Color4.White, 0f, HudSort + 1);
        gem.Texture = Icons.Gem;
        gm.diamondScoreTxt = Text(rt, panel, "DiamondScoreText", "0", TopRight, new Vector2(-62, 40), 28, Color4.White, HudSort + 1);
        gm.diamondScoreTxt.Size = new Vector2(76, 40);
        // The text box spans −100 to −24 from the right edge and the gem ends at −99, so left
        // alignment keeps the number beside the gem and lets longer counts grow away from it.
        gm.diamondScoreTxt.Align = TextAlign.Left;

        // progress: this level, the bar of cleared blocks, the next level
        const float barY = 100, barLeft = 150, barWidth = 240;
        // The track is 12 wider than the bar, a rim of 6 at each end. It is centred, while the
        // fill is placed from the left edge by barLeft; the two line up on a layout 540 wide,
        // where 540 / 2 − 240 / 2 = 150. Change barWidth and barLeft together.
        Image(rt, panel, "ProgressTrack", TopCentre, new Vector2(0, barY), new Vector2(barWidth + 12, 22), Plate, 0.5f, HudSort);
        var fill = Image(rt, panel, "ProgressFill", TopLeft, new Vector2(barLeft, barY), new Vector2(0, 14), Color4.White, 0.5f, HudSort + 1);
        // Pivoting on the left edge makes the fill grow rightwards when its width is changed. It
        // starts at width 0, and ProgressWidth records the width of a full bar.
        fill.Pivot = new Vector2(0, 0.5f);
        parts.ProgressFill = fill;
        parts.ProgressWidth = barWidth;
        // Half the bar plus the disc's radius puts the disc's centre at −146, so its inner edge at
        // −120 touches the end of the bar. The ring is a disc of 60 drawn one order lower, of
        // which a rim of 4 shows around this one.
        parts.CurrentDisc = Image(rt, panel, "ProgressCurrent", TopCentre, new Vector2(-barWidth / 2 - 26, barY), new Vector2(52, 52), Color4.White, 1f, HudSort + 2);
        Image(rt, panel, "ProgressCurrentRing", TopCentre, new Vector2(-barWidth / 2 - 26, barY), new Vector2(60, 60), Color4.White, 1f, HudSort + 1);
        Text(rt, panel, "ProgressCurrentText", levelName, TopCentre, new Vector2(-barWidth / 2 - 26, barY), 26, Color4.White, HudSort + 3).Size = new Vector2(52, 40);
        // Mirrors the current level's disc at +146, but starts in the dark plate colour, made more
        // opaque, instead of white.
        parts.NextDisc = Image(rt, panel, "ProgressNext", TopCentre, new Vector2(barWidth / 2 + 26, barY), new Vector2(52, 52), Plate with { A = 0.85f }, 1f, HudSort + 2);
        Image(rt, panel, "ProgressNextRing", TopCentre, new Vector2(barWidth / 2 + 26, barY), new Vector2(60, 60), Color4.White, 1f, HudSort + 1);
        if (nextLevelName is not null)
            Text(rt, panel, "ProgressNextText", nextLevelName, TopCentre, new Vector2(barWidth / 2 + 26, barY), 26, Color4.White, HudSort + 3).Size = new Vector2(52, 40);
        else
            Image(rt, panel, "ProgressNextStar", TopCentre, new Vector2(barWidth / 2 + 26, barY), new Vector2(30, 30), Gold, 0f, HudSort + 3).Texture = Icons.Star;

        // score and best, outlined
        gm.scoreTxt = Text(rt, panel, "ScoreText", "0", TopCentre, new Vector2(0, 168), 68, Color4.White, HudSort + 1);
        gm.scoreTxt.Size = new Vector2(300, 80);
        gm.scoreTxt.OutlineWidth = 3.5f;
        gm.bestScoreTxt = Text(rt, panel, "BestScoreText", "", TopCentre, new Vector2(0, 222), 26, Color4.FromHex(0xFFE8A3), HudSort + 1);
        gm.bestScoreTxt.Size = new Vector2(300, 36);

        // the start hint, on a plate near the bottom; its object carries the plate, so hiding it hides both
        gm.startTxt = Text(rt, panel, "StartText", QORVLocalization.getString("tapscreen"), BottomCentre, new Vector2(0, -118), 32, Color4.White, HudSort + 1);
        gm.startTxt.Size = new Vector2(380, 56);
        var hintPlate = Image(rt, gm.startTxt.Object, "StartPlate", BottomCentre, new Vector2(0, -118), new Vector2(400, 76), Plate with { A = 0.72f }, 0.5f, HudSort);
        // The hint text is reachable from both gm and parts; they hold the same object, so hiding
        // it through either one affects both.
        parts.StartText = gm.startTxt;
        parts.StartPlate = hintPlate;

        BuildEffects(rt, parts);
        BuildWinScreen(rt, gm, parts, nextLevelName);
        BuildDeathPanel(rt, gm, parts);
        return parts;
    }

    private static void BuildEffects(Runtime rt, LevelHudParts parts)
    {
        // Created without a parent, so hiding the in-game panel leaves the effects alone; the
        // popups, the combo text and the flash are therefore each hidden on their own.
        var fx = rt.CreateObject("HudEffects");
        for (int i = 0; i < parts.Popups.Length; i++)
        {
            // The pool's size comes from the Popups array in LevelHudParts; the texts are made
            // once here, empty and hidden, ready to be filled and moved.
            var t = Text(rt, fx, "Popup " + i, "", TopLeft, Vector2.Zero, 34, Gold, EffectSort);
            t.Size = new Vector2(120, 48);
            t.Object.SetShown(false);
            parts.Popups[i] = t;
        }
        parts.Combo = Text(rt, fx, "ComboText", "", Centre, new Vector2(0, 190), 46, Color4.FromHex(0xFFD166), EffectSort);
        parts.Combo.Size = new Vector2(460, 64);
        parts.Combo.OutlineWidth = 3.5f;
        parts.Combo.Object.SetShown(false);

        // Starts fully transparent as well as hidden, so showing the object is not enough to see
        // red: its alpha must be raised too. The size of 4000 is meant to reach past the screen
        // edges from the centre.
        var flash = Image(rt, fx, "FailFlash", Centre, Vector2.Zero, new Vector2(4000, 4000), new Color4(0.85f, 0.05f, 0.1f, 0f), 0f, EffectSort);
        // The flash covers everything, so it must let the pointer through or it would swallow
        // presses meant for what lies below.
        flash.BlocksPointer = false;
        flash.Object.SetShown(false);
        parts.FailFlash = flash;
        // A child of the flash object, so it is shown and hidden with the flash; it sits one order
        // higher to stay readable over the red.
        parts.FailText = Text(rt, flash.Object, "FailText", QORVLocalization.getString("tryagain"), Centre, new Vector2(0, -60), 56, Color4.White, EffectSort + 1);
        parts.FailText.Size = new Vector2(480, 80);
        parts.FailText.OutlineWidth = 4f;
    }

    private static void BuildWinScreen(Runtime rt, GameMaster gm, LevelHudParts parts, string? nextLevelName)
    {
        // The dim is attached to the panel's root and everything else hangs below it, so one
        // SetShown on the root switches the whole win screen. From back to front the orders are
        // dim 30, card 31, confetti 32 and content from 33.
        var done = rt.CreateObject("LevelCompletePanel");
        // a dim over the level, then an opaque card
        var dim = done.Attach(new UIImage { Anchor = Centre, Size = new Vector2(4000, 4000), Color = new Color4(0.03f, 0.05f, 0.1f, 0.55f), CornerRadius = 0f, SortOrder = WinSort });
        _ = dim;
        Image(rt, done, "WinCard", Centre, new Vector2(0, 10), new Vector2(460, 600), Color4.FromHex(0xFBFCFF), 0.1f, WinSort + 1);
        Image(rt, done, "WinBanner", Centre, new Vector2(0, -262), new Vector2(460, 76), Gold, 0.45f, WinContentSort);
        for (int i = 0; i < 3; i++)
        {
            // The stars stand at x −74, 0 and 74; the middle one is larger (84 against 64) and 16
            // higher, which gives the row its arch.
            float x = (i - 1) * 74, y = i == 1 ? -300 : -284, size = i == 1 ? 84 : 64;
            // The shadow is the same star 4 lower and one order behind. It is not kept in parts,
            // so recolouring a star for a missed one leaves its shadow as it is.
            Image(rt, done, "WinStarShadow " + i, Centre, new Vector2(x, y + 4), new Vector2(size, size), new Color4(0.55f, 0.35f, 0f, 0.5f), 0f, WinContentSort + 1).Texture = Icons.Star;
            var star = Image(rt, done, "WinStar " + i, Centre, new Vector2(x, y), new Vector2(size, size), StarEarned, 0f, WinContentSort + 2);
            star.Texture = Icons.Star;
            parts.WinStarImages[i] = star;
        }
        gm.lvlCompletedTxt = Text(rt, done, "LevelCompletedText", "", Centre, new Vector2(0, -180), 42, Ink, WinContentSort);
        gm.lvlCompletedTxt.Size = new Vector2(420, 100);
        // Text gives each label a dark outline for use over the world; on the light card it would
        // smear the dark lettering, so it is cleared here and on the other card texts.
        gm.lvlCompletedTxt.Outline = Color4.Clear;

        parts.WinScoreLabel = Text(rt, done, "WinScoreLabel", QORVLocalization.getString("score"), Centre, new Vector2(0, -105), 26, Ink.WithAlpha(0.7f), WinContentSort);
        parts.WinScoreLabel.Outline = Color4.Clear;
        parts.WinScore = Text(rt, done, "WinScore", "0", Centre, new Vector2(0, -58), 64, Accent, WinContentSort);
        parts.WinScore.Size = new Vector2(300, 76);
        parts.WinScore.Outline = Color4.Clear;
        // The next elements share the row at y 22: the best score on the left half of the plate,
        // the gem and diamond count on the right.
        Image(rt, done, "WinStatsPlate", Centre, new Vector2(0, 22), new Vector2(380, 60), Color4.FromHex(0xEDF1F8), 0.5f, WinContentSort);
        parts.WinBest = Text(rt, done, "WinBest", "", Centre, new Vector2(-88, 22), 28, Ink, WinContentSort + 1);
        parts.WinBest.Size = new Vector2(180, 44);
        parts.WinBest.Outline = Color4.Clear;
        Image(rt, done, "WinGem", Centre, new Vector2(62, 22), new Vector2(34, 34), Color4.White, 0f, WinContentSort + 1).Texture = Icons.Gem;
        parts.WinDiamonds = Text(rt, done, "WinDiamonds", "0", Centre, new Vector2(124, 22), 28, Ink, WinContentSort + 1);
        parts.WinDiamonds.Size = new Vector2(80, 44);
        parts.WinDiamonds.Align = TextAlign.Left;
        parts.WinDiamonds.Outline = Color4.Clear;

        // what the stars mean, at the foot of the card
        parts.WinStarsReason = Text(rt, done, "WinStarsReason", "", Centre, new Vector2(0, 282), 22, Ink.WithAlpha(0.65f), WinContentSort);
        parts.WinStarsReason.Size = new Vector2(420, 32);
        parts.WinStarsReason.Outline = Color4.Clear;

        // Without a next level NextButton is not assigned here, so code using it must allow for
        // that. The level select button then moves up from y 222 to 150 to close the gap.
        if (nextLevelName is not null)
            parts.NextButton = Button(rt, done, "NextLevelButton", QORVLocalization.getString("nextlevel"), new Vector2(0, 118), new Vector2(320, 84), Accent, 34);
        // named "MenuButton": the menu's autoplay driver leaves a completed level by it
        parts.LevelsButton = Button(rt, done, "MenuButton", QORVLocalization.getString("levelselect"), new Vector2(0, nextLevelName is null ? 150 : 222),
            new Vector2(280, 72), Calm, 28);

        // Parented to the panel so the pieces vanish with it. They ignore the pointer, since they
        // fall across the area where the buttons are.
        var confetti = rt.CreateObject("Confetti", done);
        for (int i = 0; i < parts.Confetti.Length; i++)
        {
            var piece = rt.CreateObject("Confetto", confetti);
            parts.Confetti[i] = piece.Attach(new UIImage { Anchor = TopLeft, Size = new Vector2(10, 16), CornerRadius = 0.2f, SortOrder = ConfettiSort, BlocksPointer = false });
        }
        // Hidden once complete, then handed to gm, which is the way to show it; parts holds the
        // pieces inside but is not given the root here.
        done.SetShown(false);
        gm.lvlCompletePanel = done;
    }

    /// <summary>The death panel: the attempt, the score, and the choice of Continue (a video), Try again and Menu.</summary>
    private static void BuildDeathPanel(Runtime rt, GameMaster gm, LevelHudParts parts)
    {
        // Built like the win screen, with the dim on the root. It uses the same sort orders, so
        // the two panels would interleave if both were shown at once.
        var panel = rt.CreateObject("DeathPanel");
        panel.Attach(new UIImage { Anchor = Centre, Size = new Vector2(4000, 4000), Color = new Color4(0.03f, 0.05f, 0.1f, 0.55f), CornerRadius = 0f, SortOrder = WinSort });
        Image(rt, panel, "DeathCard", Centre, new Vector2(0, 10), new Vector2(460, 580), Color4.FromHex(0xFBFCFF), 0.1f, WinSort + 1);
        Image(rt, panel, "DeathBanner", Centre, new Vector2(0, -242), new Vector2(460, 76), Accent, 0.45f, WinSort + 2);
        var title = Text(rt, panel, "DeathTitle", QORVLocalization.getString("ballbroke"), Centre, new Vector2(0, -242), 38, Color4.White, WinSort + 3);
        title.Size = new Vector2(420, 60);
        title.Outline = Color4.Clear;
        parts.DeathAttempt = Text(rt, panel, "DeathAttempt", "", Centre, new Vector2(0, -160), 44, Ink, WinSort + 2);
        parts.DeathAttempt.Size = new Vector2(420, 60);
        parts.DeathAttempt.Outline = Color4.Clear;
        parts.DeathScore = Text(rt, panel, "DeathScore", "", Centre, new Vector2(0, -110), 28, Ink.WithAlpha(0.7f), WinSort + 2);
        parts.DeathScore.Size = new Vector2(420, 44);
        parts.DeathScore.Outline = Color4.Clear;

        // The icon is kept in parts along with the button and the hint below it, so all three can
        // be changed when the offer is unavailable; the retry button's icon is discarded because
        // nothing here needs it later.
        parts.ContinueButton = IconButton(rt, panel, "ContinueButton", QORVLocalization.getString("continue"), Icons.Play,
            new Vector2(0, -18), new Vector2(340, 92), ContinueColour, 36, out parts.ContinueIcon);
        parts.ContinueHint = Text(rt, panel, "ContinueHint", QORVLocalization.getString("watchvideo"), Centre, new Vector2(0, 44), 22, Ink.WithAlpha(0.65f), WinSort + 2);
        parts.ContinueHint.Size = new Vector2(420, 34);
        parts.ContinueHint.Outline = Color4.Clear;

        parts.RetryButton = IconButton(rt, panel, "RetryButton", QORVLocalization.getString("tryagain"), Icons.Retry,
            new Vector2(0, 124), new Vector2(320, 84), Accent, 34, out _);
        parts.DeathMenuButton = Button(rt, panel, "DeathMenuButton", QORVLocalization.getString("menu"), new Vector2(0, 226), new Vector2(260, 68), Calm, 28);
        panel.SetShown(false);
        // Unlike the win screen's root, this one is stored in both parts and gm.
        parts.DeathPanel = panel;
        gm.deathPanel = panel;
    }

    /// <summary>The colour of the Continue button; grey while no video can be shown.</summary>
    public static readonly Color4 ContinueColour = Color4.FromHex(0x2A9D8F), ContinueOff = Color4.FromHex(0xB7C0CC);

    /// <summary>
    /// Puts the visible image and the clickable button on one object with the same rectangle;
    /// moving or resizing one means doing the same to the other and to the label. The sort order is
    /// fixed above the win and death cards, so it suits buttons on those panels. No click handler
    /// is set here; the caller wires the returned button.
    /// </summary>
    public static UIButton Button(Runtime rt, SceneObject parent, string name, string caption, Vector2 position, Vector2 size, Color4 colour, float fontSize)
    {
        var o = rt.CreateObject(name, parent);
        o.Attach(new UIImage { Anchor = Centre, Position = position, Size = size, Color = colour, CornerRadius = 0.5f, SortOrder = WinContentSort + 1 });
        var button = o.Attach(new UIButton { Anchor = Centre, Position = position, Size = size, SortOrder = WinContentSort + 1 });
        var label = Text(rt, o, name + "Text", caption, Centre, position, fontSize, Color4.White, WinContentSort + 2);
        label.Size = size - new Vector2(16, 8);
        label.Outline = Color4.Clear;
        return button;
    }

    /// <summary>
    /// A button whose white icon stands at its left end, the caption beside it; the icon lets the pointer through.
    /// </summary>
    public static UIButton IconButton(Runtime rt, SceneObject parent, string name, string caption, TextureImage icon, Vector2 position, Vector2 size,
        Color4 colour, float fontSize, out UIImage iconImage)
    {
        // Sizes follow the button's height. For Continue, 340 by 92 at x 0, side is 46 and pad is
        // 28, so the icon's centre lies at −170 + 28 + 23 = −119 and its right edge at −96.
        var button = Button(rt, parent, name, caption, position, size, colour, fontSize);
        float side = MathF.Round(size.Y * 0.5f), pad = MathF.Round(size.Y * 0.3f);
        iconImage = Image(rt, button.Object, name + "Icon", Centre, new Vector2(position.X - size.X / 2 + pad + side / 2, position.Y), new Vector2(side, side),
            Color4.White, 0f, WinContentSort + 2);
        iconImage.Texture = icon;
        iconImage.BlocksPointer = false;
        // Finds the label by the name Button gave it, so the "Text" suffix must stay the same in
        // both methods; if it is not found, the caption just stays centred under the icon.
        if (button.Object.Node.FindChild(name + "Text")?.Object.Find<UIText>() is { } label)
        {
            // the caption leans away from the icon, clear of it
            label.Position = position + new Vector2(side / 2, 0);
            // For Continue the width becomes 340 − 56 − 46 = 238 around x 23, which runs from the
            // icon's edge at −96 to 142, one pad short of the right end.
            label.Size = new Vector2(size.X - 2 * pad - side, label.Size.Y);
        }
        return button;
    }

    public static UIImage Image(Runtime rt, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color4 colour, float corner, int sort)
    {
        // The parent decides what an element is shown and hidden with, not where it sits: the
        // position counts from the screen anchor, which is why children repeat their parent's
        // offset.
        var o = rt.CreateObject(name, parent);
        return o.Attach(new UIImage { Anchor = anchor, Position = position, Size = size, Color = colour, CornerRadius = corner, SortOrder = sort });
    }

    /// <summary>A text with a dark outline (clear it for texts on light cards).</summary>
    public static UIText Text(Runtime rt, SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, float size, Color4 colour, int sort)
    {
        // The box defaults to 400 wide and the font size plus 12 high; callers set Size afterwards
        // where the text has less room or needs more.
        var o = rt.CreateObject(name, parent);
        return o.Attach(new UIText
        {
            Text = text, Anchor = anchor, Position = position, FontSize = size, Color = colour, Size = new Vector2(400, size + 12),
            SortOrder = sort, Outline = TextOutline,
        });
    }
}
