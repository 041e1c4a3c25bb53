using System.Collections.Concurrent;
using Spindle.App.Scenes.Menu;
using Spindle.Platform.Audio;
using Spindle.Platform.UI;

namespace Spindle.App.Hosting;

/// <summary>
/// What a window run needs for its first frames and makes in the background while the window opens: the font
/// (found through fontconfig and read) and, on a few threads, in the order the first frames need them, the menu's
/// ball images, the icons and the sounds. Each is made once, on whichever thread asks first; the frame that draws one
/// waits only for what is not done yet. A headless run makes none of them.
/// </summary>
internal static class WindowWarmUp
{
    /// <summary>Threads that paint and synthesise: enough to be done before the window is, few enough to stay lean.</summary>
    private const int Painters = 3;

    public static void Start()
    {
        FontLibrary.FindAhead();
        var work = new ConcurrentQueue<Action>();
        foreach (var image in MenuSceneSource.BallImages) work.Enqueue(() => _ = image.Pixels);
        foreach (var icon in Icons.All) work.Enqueue(() => _ = icon.Pixels);
        work.Enqueue(() => _ = SynthClips.MusicClip.Samples);
        foreach (var clip in SynthClips.All) work.Enqueue(() => _ = clip.Samples);
        for (int i = 0; i < Painters; i++)
        {
            new Thread(() =>
            {
                while (work.TryDequeue(out var make)) make();
            })
            { IsBackground = true, Name = "warm-up" }.Start();
        }
    }
}
