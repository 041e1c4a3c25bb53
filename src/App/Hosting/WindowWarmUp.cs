using Spindle.App.Levels;
using Spindle.App.Scenes.Menu;
using Spindle.Platform.Audio;
using Spindle.Platform.UI;

namespace Spindle.App.Hosting;

/// <summary>
/// What a window run needs for its first frames and makes in the background while the window opens: the font
/// (found through fontconfig and read), the menu's ball images, the icons, the ball skins and the sounds. Each is
/// made once, on whichever thread asks first; the frame that draws one waits only for what is not done yet.
/// A headless run makes none of them.
/// </summary>
internal static class WindowWarmUp
{
    public static void Start()
    {
        FontLibrary.FindAhead();
        Icons.PaintAhead();
        MenuSceneSource.PaintAhead();
        LevelAssets.PaintAhead();
        SynthClips.MusicClip.SynthesiseAhead();
        foreach (var clip in SynthClips.All) clip.SynthesiseAhead();
    }
}
