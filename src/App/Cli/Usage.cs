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

        A headless run without --frames or --seconds runs until the app quits or a stop is requested.
        At exit one line "summary: scene=... frames=... sim_seconds=... levels_completed=... deaths=... ads_shown=... seed=... exit=..." is printed.
        """;
}
