/*
 * Assembles the About panel in code. BuildAbout creates the panel object, adds one child object
 * per text or button through the two helpers, stores the controls in a QorvAbout and attaches that
 * to the panel. The caller gets the QorvAbout back and can pass it share text and links. Draw
 * order comes from sortOrder: with the default, the backdrop is at 100, texts and buttons at 101
 * and button captions at 102.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Qorv;

/// <summary>Builds the objects of the About panel so that a scene (the menu) can place it.</summary>
public static class QorvPanels
{
    /// <summary>
    /// Creates the About panel under <paramref name="parent"/>: a backdrop, the app name and version, and the privacy,
    /// feedback, share and close buttons, wired to a <see cref="QorvAbout"/> on the panel object.
    /// </summary>
    public static QorvAbout BuildAbout(Runtime runtime, SceneObject? parent, string? feedbackAddress, int sortOrder = 100)
    {
        var panel = runtime.CreateObject("QorvAbout", parent);
        var backdrop = panel.Attach(new UIImage
        {
            Color = new Color4(0.08f, 0.08f, 0.12f, 0.94f), Size = new Vector2(440, 600), SortOrder = sortOrder,
        });
        _ = backdrop;

        var about = new QorvAbout { feedbackAddress = feedbackAddress };
        about.appNameText = Text(runtime, panel, "AppName", new Vector2(0, -220), 44, sortOrder + 1);
        about.appVersionText = Text(runtime, panel, "AppVersion", new Vector2(0, -160), 26, sortOrder + 1);
        // The privacy and feedback captions are passed as bare ids, since QorvAbout.OnStart
        // replaces them with localized text. Share and close are looked up here because OnStart
        // leaves those captions alone.
        about.privacyButton = Button(runtime, panel, "PrivacyButton", new Vector2(0, -60), "Privacy", sortOrder + 1);
        about.feedbackButton = Button(runtime, panel, "FeedbackButton", new Vector2(0, 20), "Feedback", sortOrder + 1);
        about.shareButton = Button(runtime, panel, "ShareButton", new Vector2(0, 100), QORVLocalization.getString("share"), sortOrder + 1);
        // Goes on the button's own object, where QorvAbout.setAboutParam looks for it and where it
        // looks for its UIButton.
        about.shareButton.Object.Attach(new QorvShare());
        about.closeButton = Button(runtime, panel, "CloseButton", new Vector2(0, 220), QORVLocalization.getString("close"), sortOrder + 1);
        // Attached after its fields are filled, so OnStart finds the controls however soon it
        // runs.
        panel.Attach(about);
        return about;
    }

    private static UIText Text(Runtime runtime, SceneObject parent, string name, Vector2 position, float size, int sort)
    {
        var o = runtime.CreateObject(name, parent);
        // The box is 12 units taller than the font: size 44 gives a height of 56.
        return o.Attach(new UIText { Position = position, FontSize = size, Size = new Vector2(400, size + 12), SortOrder = sort });
    }

    private static UIButton Button(Runtime runtime, SceneObject parent, string name, Vector2 position, string caption, int sort)
    {
        var o = runtime.CreateObject(name, parent);
        o.Attach(new UIImage { Position = position, Size = new Vector2(320, 64), Color = new Color4(0.25f, 0.45f, 0.85f, 1f), SortOrder = sort });
        var button = o.Attach(new UIButton { Position = position, Size = new Vector2(320, 64), SortOrder = sort });
        var label = runtime.CreateObject(name + "Caption", o);
        label.Attach(new UIText { Text = caption, Position = position, FontSize = 28, Size = new Vector2(320, 64), SortOrder = sort + 1 });
        return button;
    }
}
