/*
 * Draws one banner slot as a single scene object that carries an image, a button and a text of
 * equal size and place. AdSimulationSystem builds it when the sandbox shows a banner and destroys
 * Root when the banner is hidden. Presses go to the sandbox, which queues the slot's click
 * handler.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.Platform.AdNetworks;

/// <summary>A test banner: a strip across the top or bottom edge naming the network and unit, clickable.</summary>
public sealed class TestAdBannerStrip
{
    /// <summary>
    /// Lower than TestAdCard's 30000, so a full-screen ad is drawn over the banners.
    /// </summary>
    public const int SortOrder = 29000;

    public TestAdBannerStrip(Runtime runtime, AdBannerSlot slot)
    {
        Root = runtime.CreateObject("TestBanner " + slot.Network + " " + slot.UnitId);
        runtime.KeepAcrossScenes(Root);
        var top = slot.Edge == BannerEdge.Top;
        // Anchor and pivot use the same edge: with y = 1 for both, the strip's lower side sits on
        // the window's bottom.
        var anchor = new Vector2(0.5f, top ? 0f : 1f);
        var pivot = new Vector2(0.5f, top ? 0f : 1f);

        var img = Root.Attach<UIImage>();
        img.Anchor = anchor;
        img.Pivot = pivot;
        img.Size = new Vector2(UIElement.ReferenceWidth, 84);
        img.Color = Color4.FromHex(0xFFD54A);
        img.CornerRadius = 0f;
        img.SortOrder = SortOrder;
        Button = Root.Attach<UIButton>();
        Button.Anchor = anchor;
        Button.Pivot = pivot;
        Button.Size = img.Size;
        Button.SortOrder = SortOrder;
        Button.Clicked += () => slot.Sandbox.ClickBanner(slot);
        var text = Root.Attach<UIText>();
        text.Anchor = anchor;
        text.Pivot = pivot;
        text.Size = img.Size;
        text.Text = "Test ad  " + slot.Network + " banner\n" + (slot.UnitId ?? "(none)");
        text.FontSize = 24;
        text.Color = Color4.FromHex(0x202020);
        text.SortOrder = SortOrder + 1;
    }

    public SceneObject Root { get; }
    public UIButton Button { get; }
}
