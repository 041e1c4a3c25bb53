using System.Globalization;
using Spindle.Platform.Engine;
using Spindle.Platform.Services;
using Spindle.Platform.UI;
using GameMenu = Spindle.Game.Menu;

namespace Spindle.App.Scenes.Menu;

/// <summary>
/// Marks on the level grid, refreshed each time the level selection opens: a tick on passed levels, a lock on
/// locked ones, and a ring around the open level that is next to play.
/// </summary>
public sealed class LevelGridMarks : Behaviour
{
    public GameMenu? menu;
    public UIImage?[] ticks = Array.Empty<UIImage?>();
    public UIImage?[] locks = Array.Empty<UIImage?>();
    public UIImage? nextRing;
    private bool _wasShown;

    public override void OnFrame()
    {
        bool shown = menu?.levelSelectionPanel?.ShownSelf ?? false;
        if (shown && !_wasShown) Refresh();
        _wasShown = shown;
    }

    public void Refresh()
    {
        if (menu is null) return;
        var prefs = Runtime.Services.Prefs;
        int next = -1;
        for (int i = 0; i < menu.lvls.Length; i++)
        {
            var button = menu.lvls[i];
            if (button is null) continue;
            bool open = button.Interactable;
            bool passed = prefs.GetString((i + 1).ToString(CultureInfo.InvariantCulture)) == "1";
            if (i < ticks.Length) ticks[i]?.Object.SetShown(passed);
            if (i < locks.Length) locks[i]?.Object.SetShown(!open);
            if (open && !passed && next < 0) next = i;
        }
        if (nextRing is null) return;
        nextRing.Object.SetShown(next >= 0);
        if (next >= 0)
        {
            nextRing.Anchor = menu.lvls[next].Anchor;
            nextRing.Position = menu.lvls[next].Position;
        }
    }
}
