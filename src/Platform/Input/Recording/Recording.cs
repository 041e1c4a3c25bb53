namespace Spindle.Platform.Input.Recording;

/// <summary>
/// A recording read back: the app's header, the frames, and how the recorded run ended. Only the frames that changed
/// something are kept (a frame in between carries the one before it, without its presses and keys), so what it holds
/// grows with the file, never with the frame count the file claims.
/// </summary>
public sealed class Recording
{
    private readonly int[] _at;
    private readonly RecordedFrame[] _changed;
    private readonly RecordedFrame _before;

    /// <summary>A recording of exactly these frames.</summary>
    public Recording(string header, bool fixedStep, RecordedFrame[] frames, string endReason, string summary,
        IReadOnlyList<RecordingNote>? notes = null)
        : this(header, fixedStep, frames.Length, Enumerable.Range(0, frames.Length).ToArray(), frames, endReason, summary, notes)
    {
    }

    /// <param name="at">The frames that changed something, rising; <paramref name="changed"/> holds each of them.</param>
    internal Recording(string header, bool fixedStep, int frameCount, int[] at, RecordedFrame[] changed, string endReason,
        string summary, IReadOnlyList<RecordingNote>? notes)
    {
        Header = header;
        FixedStep = fixedStep;
        FrameCount = frameCount;
        _at = at;
        _changed = changed;
        _before = Before(fixedStep);
        EndReason = endReason;
        Summary = summary;
        Notes = notes ?? [];
    }

    /// <summary>The app's description of the run (JSON).</summary>
    public string Header { get; }
    /// <summary>Frames of exactly 1/60 s (a headless run); otherwise each frame carries its own time step.</summary>
    public bool FixedStep { get; }
    /// <summary>Frames the recorded run played.</summary>
    public int FrameCount { get; }
    /// <summary>Why the recorded run ended (the summary's exit).</summary>
    public string EndReason { get; }
    /// <summary>The recorded run's summary line.</summary>
    public string Summary { get; }

    /// <summary>The app's checkpoints, in the order written.</summary>
    public IReadOnlyList<RecordingNote> Notes { get; }

    /// <summary>Frame <paramref name="index"/> (from 0, below <see cref="FrameCount"/>).</summary>
    public RecordedFrame Frame(long index)
    {
        if ((ulong)index >= (ulong)FrameCount) throw new ArgumentOutOfRangeException(nameof(index));
        int i = Array.BinarySearch(_at, (int)index);
        if (i >= 0) return _changed[i];
        int before = ~i - 1;
        return Carried(before >= 0 ? _changed[before] : _before);
    }

    /// <summary>Game seconds of frame <paramref name="index"/>.</summary>
    public float FrameSeconds(long index) => FixedStep ? RecordingFormat.FixedStepSeconds : Frame(index).Seconds;

    /// <summary>Everything before frame 0: zero, up and focused, and a fixed step's sixtieth.</summary>
    internal static RecordedFrame Before(bool fixedStep) => new(default, fixedStep ? RecordingFormat.FixedStepSeconds : 0f, default);

    /// <summary>What lasts into the next frame: all but the edges and the keys.</summary>
    internal static RecordedFrame Carried(RecordedFrame f) =>
        f with { Input = f.Input with { Pressed = false, Released = false, Keys = 0 } };
}

/// <summary>A checkpoint the app wrote into a recording: the frame count then and what happened.</summary>
public readonly record struct RecordingNote(long Frame, string Text);
