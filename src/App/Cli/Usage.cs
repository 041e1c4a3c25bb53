namespace Spindle.App.Cli;

public static class Usage
{
    public const string Text = """
        usage: spindle [options]
               spindle check [--kind KIND] [FILE...]

        options:
          --headless             run without a window, as fast as possible (1/60 s per frame)
          --scene NAME           start in scene NAME (default "Start", else the first scene)
          --frames N             stop after N frames
          --seconds S            stop after S simulated seconds
          --data-dir DIR         keep preferences, logs and the device id in DIR
                                 (default $XDG_DATA_HOME/spindle or ~/.local/share/spindle)
          --language en|zh       system language to report (default from LC_ALL, LC_MESSAGES, LANG)
          --seed N               seed of the random source (default: from the time; the log names it)
          --screenshot FILE      save the last frame as a PNG (window runs only)
          --autoplay             let the autoplay bot play
          --max-levels K         stop after K completed levels
          --ads-sandbox FILE     answers of the ad network stand-ins
          --debugger             open the debugger
          --bench                report frame timings
          --set KEY=VALUE        override a build setting (repeatable)
          --record FILE          write the run's start and every frame's input to FILE
          --replay FILE          play the run recorded in FILE (headless or in a window)
          --help                 show this help

        keys and pointer (in the window):
          click or tap           start a level or the ring mode, press a button
          drag left or right     turn the tower (or the ring column) while the pointer is held
          Escape                 from a level or the ring mode back to the menu; from the menu quit
          P                      pause or resume a level or the ring mode (losing the window's focus pauses too)
          F2                     open or close the mediation debugger

        scenes (--scene NAME):
          Start                  the default: starts the SDK and the advert hook, then opens Menu
          Menu                   diamonds, ball skins, level selection, About, ring mode
          1, 2, ...              the tower levels, one per entry of levels.json (1 to 40 as shipped)
          Rings                  the ring mode ("Ring Drop" in the menu)
          Sandbox                the placement, turning and punch helpers
          Showcase, Showcase40   the renderer's test scenes
          AdsDemo, AdsOverLevel  every advert position shown in turn; a test advert over level 1

        A headless run without --frames or --seconds runs until the app quits or a stop is requested.
        At exit one line "summary: scene=... frames=... sim_seconds=... levels_completed=... deaths=... ads_shown=... seed=... exit=..." is printed.
        """;
}
