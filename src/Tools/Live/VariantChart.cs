using ScottPlot;
using Spindle.Tools.Simulate;

namespace Spindle.Tools.Live;

/// <summary>
/// A PNG of charts side by side, one per figure (request fill rate, ads per session and revenue per session when there
/// is revenue), each with a bar per group of the live test and a line over it across its 95% interval.
/// </summary>
public static class VariantChart
{
    public const int PanelWidth = 420, Height = 520;

    private static readonly Color[] Palette = [Colors.SteelBlue, Colors.DarkOrange, Colors.SeaGreen, Colors.MediumPurple, Colors.Gray];

    public static void Save(VariantEstimates estimates, string path)
    {
        var names = new List<string> { StudyFigures.RequestFillRate, StudyFigures.AdsPerSession };
        if (estimates.Groups.Any(g => g.Get(StudyFigures.RevenuePerSession) is not null)) names.Add(StudyFigures.RevenuePerSession);
        var plots = names.Select(n => Chart(estimates, n)).ToList();
        var all = new Multiplot(plots[0]);
        foreach (var p in plots.Skip(1)) all.AddPlot(p);
        all.Layout = new ScottPlot.MultiplotLayouts.Columns();
        all.SavePng(path, PanelWidth * plots.Count, Height);
    }

    private static Plot Chart(VariantEstimates estimates, string figureName)
    {
        var plot = new Plot();
        plot.Title(figureName);
        var groups = estimates.Groups;
        var first = groups.Select(g => g.Get(figureName)).FirstOrDefault(e => e is not null);
        bool share = first?.Figure.Kind == FigureKind.Share;
        double scale = share ? 100 : 1;
        plot.YLabel(share ? "%" : figureName);
        var bars = new List<Bar>();
        var intervals = new List<(int At, double Low, double High)>();
        double top = 0;
        for (int g = 0; g < groups.Count; g++)
        {
            var e = groups[g].Get(figureName);
            double v = (e?.Value ?? 0) * scale;
            bars.Add(new Bar { Position = g, Size = 0.7, Value = v, Label = e?.Figure.Format(e.Value) ?? "-", CenterLabel = true, FillColor = Palette[g % Palette.Length] });
            top = Math.Max(top, v);
            if (e?.Ci95 is { } ci)
            {
                intervals.Add((g, ci.Low * scale, ci.High * scale));
                top = Math.Max(top, ci.High * scale);
            }
        }
        var added = plot.Add.Bars(bars);
        added.ValueLabelStyle.FontSize = 12;
        // over the bars, so the part of an interval below the estimate shows too
        foreach (var (at, low, high) in intervals) ComparisonChart.IntervalLine(plot, at, low, high, 0.12);
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, groups.Count).Select(i => (double)i).ToArray(),
            groups.Select(g => $"{g.Variant} ({g.Devices} dev.)").ToArray());
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        plot.Axes.SetLimitsY(0, share ? 100 : top > 0 ? top * 1.2 : 1);
        plot.Axes.SetLimitsX(-0.6, groups.Count - 0.4);
        return plot;
    }
}
