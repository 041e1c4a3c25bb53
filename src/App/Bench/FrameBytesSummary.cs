namespace Spindle.App.Bench;

/// <summary>Frames counted, and their mean and median bytes.</summary>
public readonly record struct FrameBytesSummary(long Frames, double Mean, long Median)
{
    /// <summary>"mean 0, median 0": a mean that is not 0 is never written as 0.</summary>
    public string Text(IFormatProvider culture) => $"mean {MeanText(culture)}, median {Median}";

    private string MeanText(IFormatProvider culture) => Mean switch
    {
        0 => "0",
        >= 10 => Mean.ToString("0", culture),
        >= 0.001 => Mean.ToString("0.###", culture),
        _ => Mean.ToString("G2", culture),
    };
}
