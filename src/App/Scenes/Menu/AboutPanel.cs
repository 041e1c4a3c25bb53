using System.Numerics;
using Qorv;
using Spindle.App.HostLayer;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.Services;
using Spindle.Platform.UI;

namespace Spindle.App.Scenes.Menu;

/// <summary>
/// The menu's About panel in the game's look: a dim over the menu, a light card with a coloured header (the ball, the
/// app name), the version, and four labelled buttons, each with its own colour and icon: privacy, feedback, share and
/// close. The SDK's <see cref="QorvAbout"/> and <see cref="QorvShare"/> behave on it as they do on any panel.
/// </summary>
public static class AboutPanel
{
    public const string ObjectName = "QorvAbout";
    public const int Sort = 100;
    public static readonly Vector2 CardSize = new(460, 640);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color4 Card = Color4.FromHex(0xF7F9FD);
    private static readonly Color4 Muted = Color4.FromHex(0x6B7A90);

    /// <summary>Builds the panel (hidden) with the build settings' feedback address, share texts and privacy link.</summary>
    public static QorvAbout Build(Runtime rt, BuildSettings settings)
    {
        var panel = rt.CreateObject(ObjectName);
        // a dim over the menu while the panel is open; it also keeps presses off the menu below
        UiKit.Panel(rt, panel, "AboutDim", Vector2.Zero, new Vector2(4000, 4000), new Color4(0, 0, 0, 0.55f), Sort - 1, 0f, Centre);
        UiKit.Panel(rt, panel, "AboutCard", Vector2.Zero, CardSize, Card, Sort, 0.08f, Centre);
        float top = -CardSize.Y / 2;
        UiKit.Panel(rt, panel, "AboutHeader", new Vector2(0, top + 75), new Vector2(CardSize.X, 150), UiKit.Calm, Sort + 1, 0.12f, Centre);
        // squares the header's lower corners off against the card
        UiKit.Panel(rt, panel, "AboutHeaderEdge", new Vector2(0, top + 135), new Vector2(CardSize.X, 30), UiKit.Calm, Sort + 1, 0f, Centre);
        var ball = rt.CreateObject("AboutBall", panel);
        ball.Attach(new UIImage { Anchor = Centre, Position = new Vector2(0, top + 50), Size = new Vector2(64, 64), Texture = MenuSceneSource.BallImages[0], SortOrder = Sort + 2 });

        var about = new QorvAbout { feedbackAddress = NonEmpty(settings.FeedbackAddress) };
        about.appNameText = UiKit.Text(rt, panel, "AppName", "", new Vector2(0, top + 115), 46, Color4.White, 420, Sort + 2, Centre);
        var versionLabel = UiKit.Text(rt, panel, "AppVersionLabel", QORVLocalization.getString("version"), new Vector2(-104, top + 188), 24, Muted, 200, Sort + 1, Centre);
        versionLabel.Align = TextAlign.Right;
        about.appVersionText = UiKit.Text(rt, panel, "AppVersion", "", new Vector2(104, top + 188), 24, UiKit.Ink, 200, Sort + 1, Centre);
        about.appVersionText.Align = TextAlign.Left;

        about.privacyButton = Button(rt, panel, "PrivacyButton", "", -55, UiKit.Calm, Color4.White, Icons.Shield);
        about.feedbackButton = Button(rt, panel, "FeedbackButton", "", 35, Color4.FromHex(0x2A9D8F), Color4.White, Icons.Mail);
        about.shareButton = Button(rt, panel, "ShareButton", QORVLocalization.getString("share"), 125, UiKit.Accent, Color4.White, Icons.Share);
        about.shareButton.Object.Attach(new QorvShare());
        about.closeButton = Button(rt, panel, "CloseButton", QORVLocalization.getString("close"), 245, Color4.FromHex(0xE3E8F2), UiKit.Ink, Icons.Close);
        panel.Attach(about);
        about.setAboutParam(NonEmpty(settings.ShareSubject), NonEmpty(settings.ShareBody), NonEmpty(settings.PrivacyLink), null);
        // the SDK's privacy button does nothing without a link: say so rather than nothing
        about.privacyButton.Clicked += () =>
        {
            if (about.privacy is null) rt.Services.Toasts.Post(new Toast(LinkNotices.NoPrivacyLink));
        };
        panel.SetShown(false);
        return about;
    }

    private static string? NonEmpty(string s) => string.IsNullOrWhiteSpace(s) ? null : s;

    /// <summary>A wide button with its icon at the left and its caption (the first text of its tree) in the middle.</summary>
    private static UIButton Button(Runtime rt, SceneObject panel, string name, string caption, float y, Color4 colour, Color4 ink, TextureImage icon)
    {
        var at = new Vector2(0, y);
        var size = new Vector2(360, 74);
        var button = UiKit.Button(rt, panel, name, caption, at, size, colour, ink, 30, Sort + 2, 0.45f, Centre);
        if (UiKit.Caption(button) is { } text)
        {
            text.Position = at + new Vector2(18, 0);
            text.Size = size - new Vector2(110, 6);
        }
        var o = rt.CreateObject(name + "Icon", button.Object);
        o.Attach(new UIImage { Anchor = Centre, Position = at + new Vector2(-138, 0), Size = new Vector2(38, 38), Texture = icon, Color = ink, SortOrder = Sort + 3, BlocksPointer = false });
        return button;
    }
}
