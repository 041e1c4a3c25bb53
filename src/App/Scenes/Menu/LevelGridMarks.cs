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
    public GameMenu? Menu;
    public UIImage?[] Ticks = Array.Empty<UIImage?>();
    public UIImage?[] Locks = Array.Empty<UIImage?>();
    public UIImage? NextRing;
    private bool _wasShown;

    public override void OnFrame()
    {
        bool shown = Menu?.levelSelectionPanel?.ShownSelf ?? false;
        if (shown && !_wasShown) Refresh();
        _wasShown = shown;
    }

    public void Refresh()
    {
        if (Menu is null) return;
        var prefs = Runtime.Services.Prefs;
        int next = -1;
        for (int i = 0; i < Menu.lvls.Length; i++)
        {
            var button = Menu.lvls[i];
            if (button is null) continue;
            bool open = button.Interactable;
            bool passed = prefs.GetString((i + 1).ToString(CultureInfo.InvariantCulture)) == "1";
            if (i < Ticks.Length) Ticks[i]?.Object.SetShown(passed);
            if (i < Locks.Length) Locks[i]?.Object.SetShown(!open);
            if (open && !passed && next < 0) next = i;
        }
        if (NextRing is null) return;
        NextRing.Object.SetShown(next >= 0);
        if (next >= 0)
        {
            NextRing.Anchor = Menu.lvls[next].Anchor;
            NextRing.Position = Menu.lvls[next].Position;
        }
    }
}
