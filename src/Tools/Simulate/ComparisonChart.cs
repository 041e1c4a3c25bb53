using ScottPlot;

namespace Spindle.Tools.Simulate;

/// <summary>
/// A PNG of charts side by side, one per figure, each with a bar per configuration for all networks and (for figures
/// given per network) for each one, and a black line over each bar from the low to the high end of its 95% interval.
/// The default figures: the fill rate (shows per opportunity), ads per session, revenue per session and levels per session.
/// </summary>
public static class ComparisonChart
{
    public const int PanelWidth = 520, Height = 540;

    private static readonly Color[] Palette = [Colors.SteelBlue, Colors.DarkOrange];

    public static readonly IReadOnlyList<string> DefaultFigures =
        [StudyFigures.ShowRate, StudyFigures.AdsPerSession, StudyFigures.RevenuePerSession, StudyFigures.LevelsPerSession];

    public static void Save(StudyEstimates study, string path, IReadOnlyList<string>? figures = null)
    {
        var names = (figures ?? DefaultFigures)
            .Where(f => study.Configurations.Count > 0 && study.Configurations[0].Figures.Any(e => e.Figure.Name == f)).ToList();
        if (names.Count == 0) names = [StudyFigures.ShowRate];
        var plots = names.Select(n => Chart(study, n)).ToList();
        var all = new Multiplot(plots[0]);
        foreach (var p in plots.Skip(1)) all.AddPlot(p);
        all.Layout = new ScottPlot.MultiplotLayouts.Columns();
        ChartFiles.Prepare(path);
        all.SavePng(path, PanelWidth * plots.Count, Height);
    }

    private static Plot Chart(StudyEstimates study, string figureName)
    {
        var plot = new Plot();
        var first = study.Configurations[0].Get(figureName)!;
        var figure = first.Figure;
        plot.Title(figureName);
        plot.YLabel(figure.Kind == FigureKind.Share ? "%" : figureName);
        var groups = figure.PerNetwork ? study.Networks.Prepend(null).ToList() : [null];
        var configs = study.Configurations;
        double width = 0.8 / configs.Count;
        double scale = figure.Kind == FigureKind.Share ? 100 : 1;
        var bars = new List<Bar>();
        double top = 0;
        for (int g = 0; g < groups.Count; g++)
            for (int c = 0; c < configs.Count; c++)
            {
                var e = configs[c].Get(figureName, groups[g]);
                double x = g - 0.4 + width * (c + 0.5);
                double v = (e?.Value ?? 0) * scale;
                bars.Add(new Bar { Position = x, Size = width * 0.9, Value = v, Label = figure.Format(e?.Value), CenterLabel = true, FillColor = Palette[c % Palette.Length] });
                top = Math.Max(top, v);
                if (e?.Ci95 is { } ci)
                {
                    IntervalLine(plot, x, ci.Low * scale, ci.High * scale, width * 0.25);
                    top = Math.Max(top, ci.High * scale);
                }
            }
        var added = plot.Add.Bars(bars);
        added.ValueLabelStyle.FontSize = 11;
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, groups.Count).Select(i => (double)i).ToArray(), groups.Select(g => g ?? "all").ToArray());
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        plot.Axes.SetLimitsY(0, top > 0 ? top * 1.25 : 1);
        plot.Axes.SetLimitsX(-0.6, groups.Count - 0.4);
        plot.Legend.IsVisible = true;
        plot.Legend.Alignment = Alignment.UpperRight;
        for (int c = 0; c < configs.Count; c++)
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = configs[c].Label, FillColor = Palette[c % Palette.Length] });
        return plot;
    }

    /// <summary>A vertical line from low to high with whiskers at both ends.</summary>
    internal static void IntervalLine(Plot plot, double x, double low, double high, double whisker)
    {
        foreach (var (x1, y1, x2, y2) in new[] { (x, low, x, high), (x - whisker, low, x + whisker, low), (x - whisker, high, x + whisker, high) })
        {
            var line = plot.Add.Line(x1, y1, x2, y2);
            line.LineWidth = 1.5f;
            line.LineColor = Colors.Black;
            line.MarkerSize = 0;
        }
    }
}
