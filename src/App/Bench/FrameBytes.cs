namespace Spindle.App.Bench;

/// <summary>Bytes allocated per frame over a group of frames, kept as counts of each value: most frames allocate
/// nothing, and recording one allocates nothing once its value has been seen.</summary>
public sealed class FrameBytes
{
    private readonly Dictionary<long, long> _counts = new(256) { [0] = 0 };
    private long _frames;
    private long _bytes;

    /// <summary>Runs the recording path once and forgets it, so the first frame recorded allocates nothing.</summary>
    public void Warm()
    {
        Add(1);
        _counts[1] = 0;
        _frames = 0;
        _bytes = 0;
        _ = Summary();
    }

    public void Add(long bytes)
    {
        _counts[bytes] = _counts.GetValueOrDefault(bytes) + 1;
        _frames++;
        _bytes += bytes;
    }

    public FrameBytesSummary Summary() => new(_frames, _frames > 0 ? _bytes / (double)_frames : 0, Median());

    /// <summary>The middle value of the frames' bytes (the upper one of an even count).</summary>
    private long Median()
    {
        long seen = 0;
        foreach (var (value, count) in _counts.OrderBy(kv => kv.Key))
        {
            seen += count;
            if (seen > _frames / 2) return value;
        }
        return 0;
    }
}
