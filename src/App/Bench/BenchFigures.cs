/*
 * Holds the results of one bench run and lays them out as text. BenchSystem fills the record once,
 * when its stop check gives a reason to end, then writes the table to its output. Rates are worked
 * out from the stored totals on each read, so they follow whatever totals the record carries.
 */
using System.Globalization;
using System.Text;

namespace Spindle.App.Bench;

/// <summary>The figures of a bench run and their table.</summary>
public sealed record BenchFigures(
    double SimSeconds, double WallSeconds, FrameBytesSummary Steady, FrameBytesSummary Events, FrameBytesSummary Every,
    int Gen0, int Gen1, int Gen2, double PeakWorkingSetMiB, double? FirstFrameSeconds, int LevelsCompleted)
{
    /// <summary>
    /// Without measured wall time this is 0 rather than infinity or NaN; 90 simulated seconds in
    /// 1.5 wall seconds give 60.
    /// </summary>
    public double SimPerWall => WallSeconds > 0 ? SimSeconds / WallSeconds : 0;
    /// <summary>
    /// Simulated, not wall, minutes; the tiny floor keeps the divisions in the table from dividing
    /// by zero. With 120 s this is 2, so 3 collections print as 1.50.
    /// </summary>
    private double Minutes => Math.Max(SimSeconds / 60.0, 1e-9);

    public string Table()
    {
        // The invariant culture keeps the decimal point the same whatever the machine's locale.
        var c = CultureInfo.InvariantCulture;
        var rows = new (string Name, string Value)[]
        {
            ("simulated seconds per wall second", SimPerWall.ToString("0.0", c) + $"  ({SimSeconds.ToString("0.0", c)} s in {WallSeconds.ToString("0.00", c)} s, {LevelsCompleted} levels completed)"),
            ("bytes allocated per steady-state frame", $"{Steady.Text(c)} (over {Steady.Frames} frames of play)"),
            ("bytes allocated per event frame", $"{Events.Text(c)} (over {Events.Frames} frames: level ends, ad network answers)"),
            ("bytes allocated per frame, every frame after the first load", $"{Every.Text(c)} (over {Every.Frames} frames)"),
            ("garbage collections per minute of play", $"gen0 {(Gen0 / Minutes).ToString("0.00", c)}, gen1 {(Gen1 / Minutes).ToString("0.00", c)}, gen2 {(Gen2 / Minutes).ToString("0.00", c)}"),
            ("time from start to the first drawn frame", FirstFrameSeconds is { } f ? (f * 1000).ToString("0", c) + " ms" : "n/a (headless run)"),
            ("peak memory (working set)", PeakWorkingSetMiB.ToString("0.0", c) + " MiB"),
        };
        // The longest name sets the column width, so the values stay aligned when a row is added
        // or renamed.
        int w = rows.Max(r => r.Name.Length);
        var sb = new StringBuilder();
        sb.AppendLine("bench: " + "figure".PadRight(w) + "  value");
        foreach (var (name, value) in rows) sb.AppendLine("bench: " + name.PadRight(w) + "  " + value);
        // The text already ends with a line break, so the caller writes it without adding one.
        return sb.ToString();
    }
}
