using System.Numerics;
using Qorv;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.App.Levels;

/// <summary>The in-level texts and the completion panel, wired into the level controller.</summary>
public static class LevelHud
{
    private static readonly Color4 Ink = Color4.FromHex(0x1D3557);

    public static void Build(Runtime rt, GameMaster gm, string levelName)
    {
        var panel = rt.CreateObject("InGamePanel");
        gm.ingamePanel = panel;

        gm.scoreTxt = Text(rt, panel, "ScoreText", "0", new Vector2(0.5f, 0f), new Vector2(0, 70), 64, Color4.White);
        gm.bestScoreTxt = Text(rt, panel, "BestScoreText", "", new Vector2(0.5f, 0f), new Vector2(0, 125), 28, Color4.White.WithAlpha(0.9f));
        var level = Text(rt, panel, "LevelText", QORVLocalization.getString("level") + " " + levelName, new Vector2(0f, 0f), new Vector2(95, 40), 28, Color4.White);
        level.Size = new Vector2(170, 40);
        var gem = rt.CreateObject("DiamondIcon", panel);
        gem.Attach(new UIImage { Anchor = new Vector2(1f, 0f), Position = new Vector2(-120, 40), Size = new Vector2(26, 26), Color = Color4.FromHex(0x4DE8F4), CornerRadius = 0.3f });
        gm.diamondScoreTxt = Text(rt, panel, "DiamondScoreText", "0", new Vector2(1f, 0f), new Vector2(-60, 40), 30, Color4.White);
        gm.diamondScoreTxt.Size = new Vector2(80, 40);
        gm.startTxt = Text(rt, panel, "StartText", QORVLocalization.getString("tapscreen"), new Vector2(0.5f, 1f), new Vector2(0, -170), 36, Color4.White);
        gm.startTxt.Size = new Vector2(460, 60);

        var done = rt.CreateObject("LevelCompletePanel");
        done.Attach(new UIImage { Anchor = new Vector2(0.5f, 0.5f), Size = new Vector2(440, 330), Color = Color4.White.WithAlpha(0.97f), CornerRadius = 0.12f, SortOrder = 10 });
        gm.lvlCompletedTxt = Text(rt, done, "LevelCompletedText", "", new Vector2(0.5f, 0.5f), new Vector2(0, -70), 40, Ink);
        gm.lvlCompletedTxt.Size = new Vector2(400, 110);
        gm.lvlCompletedTxt.SortOrder = 11;
        var buttonObj = rt.CreateObject("MenuButton", done);
        buttonObj.Attach(new UIImage { Anchor = new Vector2(0.5f, 0.5f), Position = new Vector2(0, 75), Size = new Vector2(260, 80), Color = Color4.FromHex(0xE63946), CornerRadius = 0.5f, SortOrder = 11 });
        var button = buttonObj.Attach(new UIButton { Anchor = new Vector2(0.5f, 0.5f), Position = new Vector2(0, 75), Size = new Vector2(260, 80), SortOrder = 12 });
        button.Clicked += gm.LevelSelection;
        var label = Text(rt, buttonObj, "MenuButtonText", QORVLocalization.getString("levelselect"), new Vector2(0.5f, 0.5f), new Vector2(0, 75), 30, Color4.White);
        label.SortOrder = 13;
        done.SetShown(false);
        gm.lvlCompletePanel = done;
    }

    private static UIText Text(Runtime rt, SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, float size, Color4 color)
    {
        var o = rt.CreateObject(name, parent);
        return o.Attach(new UIText { Text = text, Anchor = anchor, Position = position, FontSize = size, Color = color, Size = new Vector2(400, size + 12) });
    }
}
