using ScottPlot;

namespace Spindle.Tools.Simulate;

/// <summary>One row of an <see cref="IntervalChart"/>: a label, an estimate and its 95% interval.</summary>
public sealed record IntervalRow(string Label, double Value, double Low, double High, bool Highlight = false);

/// <summary>
/// A PNG of estimates with their intervals, one row each, top to bottom: a dot at the estimate, a line across the
/// interval, and a dashed line at 0, so an interval that crosses it reads as no clear difference at a glance.
/// Highlighted rows are drawn in orange.
/// </summary>
public static class IntervalChart
{
    public const int Width = 1100, RowHeight = 44, Margin = 120;

    public static void Save(string title, string axis, IReadOnlyList<IntervalRow> rows, string path)
    {
        var plot = new Plot();
        plot.Title(title);
        plot.XLabel(axis);
        int n = rows.Count;
        for (int i = 0; i < n; i++)
        {
            var r = rows[i];
            double y = n - 1 - i;
            var color = r.Highlight ? Colors.DarkOrange : Colors.SteelBlue;
            var line = plot.Add.Line(r.Low, y, r.High, y);
            line.LineWidth = 3;
            line.LineColor = color;
            line.MarkerSize = 0;
            var dot = plot.Add.Marker(r.Value, y);
            dot.Size = 11;
            dot.Color = color;
        }
        var zero = plot.Add.VerticalLine(0);
        zero.LinePattern = LinePattern.Dashed;
        zero.Color = Colors.Gray;
        plot.Axes.Left.SetTicks(Enumerable.Range(0, n).Select(i => (double)(n - 1 - i)).ToArray(), rows.Select(r => r.Label).ToArray());
        plot.Axes.Left.MajorTickStyle.Length = 0;
        plot.Axes.SetLimitsY(-0.7, n - 0.3);
        double low = rows.Select(r => r.Low).Append(0).Min(), high = rows.Select(r => r.High).Append(0).Max();
        double pad = Math.Max((high - low) * 0.08, 1e-9);
        plot.Axes.SetLimitsX(low - pad, high + pad);
        ChartFiles.Prepare(path);
        plot.SavePng(path, Width, Margin + RowHeight * Math.Max(n, 2));
    }
}
