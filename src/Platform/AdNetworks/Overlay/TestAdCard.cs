/*
 * Builds one full-screen advert from UI objects under a single root and ties it to an ad session.
 * The buttons only pass the click or close to the session's sandbox; the card never removes
 * itself, and AdSimulationSystem destroys Root when told to hide the session. That system also
 * calls Refresh each frame after advancing the sandbox, so the countdown shows the session's
 * current state. The card keeps no timer of its own.
 */
using System.Globalization;
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.Platform.AdNetworks;

/// <summary>
/// The full-screen test advert: a dimmed backdrop over the whole game, a card naming the network, the unit id
/// and "Test ad", a click area and a close button; a rewarded video adds a countdown before its reward.
/// </summary>
public sealed class TestAdCard
{
    /// <summary>
    /// Sort order of the lowest layer of the first card; cards stacked above it start SortBand
    /// higher each.
    /// </summary>
    public const int SortOrder = 30000;
    /// <summary>Sort orders one card uses; a later card is drawn wholly above an earlier one.</summary>
    public const int SortBand = 10;

    private readonly AdShowSession _session;
    private readonly UIText? _countdown;
    private readonly int _sortBase;

    public TestAdCard(Runtime runtime, AdShowSession session, int stackIndex = 0)
    {
        _session = session;
        // Stack index 2 gives base 30020, and the card's parts use 30020 to 30023: backdrop, card,
        // buttons, text. Offsets must stay below SortBand or they would reach into the next card.
        // A negative index counts as 0.
        _sortBase = SortOrder + SortBand * Math.Max(0, stackIndex);
        Root = runtime.CreateObject("TestAd " + session.Network + " " + session.UnitId);
        // A scene change while the advert is up must not take it away, since the session would go
        // on with no close button to end it.
        runtime.KeepAcrossScenes(Root);

        // Fixed size around the centre, so it reaches 2000 units to each side.
        Backdrop = Image(runtime, "Backdrop", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 4000), new Color4(0, 0, 0, 0.82f), 0);
        var video = session.Format == AdFormat.RewardedVideo;
        Image(runtime, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 640),
            video ? Color4.FromHex(0x1E2A44) : Color4.FromHex(0xF4F1E8), 1);
        var ink = video ? Color4.White : Color4.FromHex(0x202020);
        Text(runtime, "Badge", new Vector2(0, -270), new Vector2(420, 44), "Test ad", 34, Color4.FromHex(0xD9342B));
        Text(runtime, "Network", new Vector2(0, -200), new Vector2(420, 60), session.Network, 52, ink);
        Text(runtime, "Format", new Vector2(0, -140), new Vector2(420, 40), video ? "Rewarded video" : "Interstitial", 28, ink);
        Text(runtime, "Unit", new Vector2(0, -90), new Vector2(420, 40), "unit " + (session.UnitId ?? "(none)"), 22, ink);

        ClickArea = Button(runtime, "ClickArea", new Vector2(0, 80), new Vector2(360, 220), Color4.FromHex(0x3B7DD8), "Learn more", 36);
        // The card changes nothing itself on a click; the sandbox decides what a click or a close
        // means for the session.
        ClickArea.Clicked += () => _session.Sandbox.Click(_session);
        CloseButton = Button(runtime, "Close", new Vector2(195, -285), new Vector2(56, 56), Color4.FromHex(0x606060), "X", 30);
        CloseButton.Clicked += () => _session.Sandbox.CloseByUser(_session);
        if (video)
            _countdown = Text(runtime, "Countdown", new Vector2(0, 260), new Vector2(420, 44), "", 30, ink);
        // Fills the countdown at once, so a rewarded video does not show an empty line until the
        // next frame.
        Refresh();
    }

    public SceneObject Root { get; }
    /// <summary>
    /// Recovers the index from the base: (30020 - 30000) / 10 = 2. AdSimulationSystem gives a new
    /// card the highest index in use plus one, so it lands on top even after a lower card has
    /// closed.
    /// </summary>
    public int StackIndex => (_sortBase - SortOrder) / SortBand;
    public UIImage Backdrop { get; }
    public UIButton ClickArea { get; }
    public UIButton CloseButton { get; }
    public string CountdownText => _countdown?.Text ?? "";
    /// <summary>A rewarded video whose reward has not come yet: closing it now skips it.</summary>
    public bool RewardPending => _session.Format == AdFormat.RewardedVideo && !_session.RewardGranted;

    /// <summary>Per frame: the countdown of a rewarded video.</summary>
    public void Refresh()
    {
        // Only rewarded videos have a countdown; an interstitial has nothing to update.
        if (_countdown is null) return;
        var left = _session.RemainingSeconds;
        // Rounded up, so 4.2 seconds left reads "5 s" and 0.3 reads "1 s"; "0 s" appears only when
        // no time is left and the reward is not yet marked as granted.
        _countdown.Text = _session.RewardGranted
            ? "Reward granted - close the ad"
            : "Reward in " + Math.Ceiling(left).ToString(CultureInfo.InvariantCulture) + " s";
    }

    private SceneObject Child(Runtime runtime, string name) => runtime.CreateObject(name, Root);

    private UIImage Image(Runtime runtime, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color4 color, int layer)
    {
        var img = Child(runtime, name).Attach<UIImage>();
        img.Anchor = anchor;
        img.Position = offset;
        img.Size = size;
        img.Color = color;
        // Layer 0, the backdrop, keeps square corners so that it leaves no gaps at its edges.
        img.CornerRadius = layer == 0 ? 0f : 0.06f;
        img.SortOrder = _sortBase + layer;
        return img;
    }

    private UIText Text(Runtime runtime, string name, Vector2 offset, Vector2 size, string text, float fontSize, Color4 color)
    {
        var t = Child(runtime, name).Attach<UIText>();
        t.Position = offset;
        t.Size = size;
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        // One above the buttons' layer, so text is drawn over both the card and the button faces.
        t.SortOrder = _sortBase + 3;
        return t;
    }

    /// <summary>
    /// Face, click target and label sit on one object with the same position and size, so the area
    /// that reacts matches the area drawn. Change them together.
    /// </summary>
    private UIButton Button(Runtime runtime, string name, Vector2 offset, Vector2 size, Color4 color, string label, float fontSize)
    {
        var obj = Child(runtime, name);
        var img = obj.Attach<UIImage>();
        img.Position = offset;
        img.Size = size;
        img.Color = color;
        img.SortOrder = _sortBase + 2;
        var button = obj.Attach<UIButton>();
        button.Position = offset;
        button.Size = size;
        button.SortOrder = _sortBase + 2;
        var text = obj.Attach<UIText>();
        text.Position = offset;
        text.Size = size;
        text.Text = label;
        text.FontSize = fontSize;
        text.SortOrder = _sortBase + 3;
        return button;
    }
}
