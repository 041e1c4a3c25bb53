/*
 * Builds the pause overlay under one root object and keeps handles to it. PauseSystem calls Build
 * with two callbacks, which are wired to the buttons, and calls Remove when play resumes. Sort
 * orders rise from dimmed screen to card to title and buttons, so each is drawn over the one
 * before.
 */
using System.Numerics;
using Qorv;
using Spindle.App.Scenes.Menu;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.App.Pause;

/// <summary>The pause panel: a dimmed screen that takes every click, and an opaque card with resume and menu buttons.</summary>
public sealed class PausePanel
{
    public const string ObjectName = "PausePanel";
    /// <summary>Above the level's HUD and panels.</summary>
    public const int Sort = 100;

    /// <summary>
    /// Private, so an instance comes only from Build, with its buttons already wired.
    /// </summary>
    private PausePanel(SceneObject root, UIButton resume, UIButton menu)
    {
        Root = root;
        ResumeButton = resume;
        MenuButton = menu;
    }

    public SceneObject Root { get; }
    public UIButton ResumeButton { get; }
    public UIButton MenuButton { get; }

    public static PausePanel Build(Runtime rt, Action resume, Action menu)
    {
        var center = new Vector2(0.5f, 0.5f);
        var root = rt.CreateObject(ObjectName);
        // Four times the reference size around the centre, so windows of other proportions are
        // still covered.
        root.Attach(new UIImage
        {
            Anchor = center, Size = new Vector2(UIElement.ReferenceWidth * 4, UIElement.ReferenceHeight * 4),
            Color = new Color4(0, 0, 0, 0.55f), SortOrder = Sort,
        });
        UiKit.Panel(rt, root, "PauseCard", Vector2.Zero, new Vector2(420, 400), UiKit.Ink, Sort + 1, anchor: center);
        UiKit.Text(rt, root, "PauseTitle", QORVLocalization.getString("paused"), new Vector2(0, -125), 52, Color4.White, 380, Sort + 2, center);
        var resumeButton = UiKit.Button(rt, root, "ResumeButton", QORVLocalization.getString("resume"), new Vector2(0, -10),
            new Vector2(320, 96), Color4.FromHex(0x2A9D8F), Color4.White, 38, Sort + 2, anchor: center);
        resumeButton.Clicked += resume;
        var menuButton = UiKit.Button(rt, root, "PauseMenuButton", QORVLocalization.getString("menu"), new Vector2(0, 110),
            new Vector2(320, 96), Color4.White, UiKit.Ink, 38, Sort + 2, anchor: center);
        menuButton.Clicked += menu;
        return new PausePanel(root, resumeButton, menuButton);
    }

    /// <summary>
    /// The card, title and buttons were created under Root, so destroying it takes them along.
    /// </summary>
    public void Remove(Runtime rt) => rt.Destroy(Root);
}
