namespace Spindle.Platform.Input.Recording;

/// <summary>
/// The recording file: UTF-8 text, one item per line.
/// <code>
/// spindle-replay 3            magic and format version
/// header {...}                what the run was started with (JSON, the app's)
/// step fixed | step timed     fixed 1/60 s frames, or each frame's time step in the frame lines
/// 0 t 0.016666668 s 540 960   a frame that changed something: its index, then its changes
/// 57 p 270 480 h 1 d
/// note 65 scene 1             a checkpoint of the app (frames run then, and what), for a replay to compare
/// note 2890 completed 1       (the app's checkpoints: scene loads, levels completed, deaths, ring mode won or lost)
/// end 1234 max_levels         frames recorded and why the run ended
/// summary: scene=...          the run's summary line
/// sha256 9f...                checksum of every byte before this line
/// </code>
/// Frame tokens: <c>t S</c> time step, <c>s W H</c> screen size, <c>p X Y</c> pointer position, <c>h 1|0</c> pointer
/// held, <c>x V</c> and <c>y V</c> the pointer axes ("Mouse X", "Mouse Y"), <c>f 1|0</c> the window has the focus;
/// these last until changed. <c>d</c> pressed and <c>u</c> released this frame, <c>k NAME</c> a key pressed this frame.
/// Bounds: at most <see cref="MaxFrames"/> frames, time steps from 0 to <see cref="MaxStepSeconds"/>, screen sides from 0 to
/// <see cref="MaxScreenSide"/>.
/// Before frame 0 everything is zero, up and focused.
/// Numbers are the shortest text that reads back as the same float, so a replay sees the very same values.
/// A reader plays only its own <see cref="Version"/>; any change to what a file holds or how it reads raises it.
/// </summary>
public static class RecordingFormat
{
    public const string Magic = "spindle-replay";
    public const int Version = 3;
    /// <summary>A larger file is not read (an hour of play is a few MB).</summary>
    public const int MaxFileBytes = 256 << 20;
    /// <summary>Most frames a recording holds (about nine days at 60 frames a second); a recorded run stops there.</summary>
    public const int MaxFrames = 50_000_000;
    /// <summary>Longest time step of a frame (a window's frame covers at most 0.1 s).</summary>
    public const float MaxStepSeconds = 0.1f;
    /// <summary>Largest screen width or height in pixels.</summary>
    public const float MaxScreenSide = 65_536f;
    public const float FixedStepSeconds = 1f / 60f;
}
