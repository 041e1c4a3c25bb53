using System.Globalization;
using ScottPlot;
using Spindle.Platform.Services;
using Spindle.Tools.Report;

namespace Spindle.Tools.Simulate;

/// <summary>
/// A PNG of three charts side by side, each with a bar per configuration for all networks and for each one: the fill
/// rate (shows per opportunity), the ads per session and the estimated revenue.
/// </summary>
public static class ComparisonChart
{
    public const int Width = 1600, Height = 540;

    private static readonly Color[] Palette = [Colors.SteelBlue, Colors.DarkOrange];

    public static void Save(IReadOnlyList<ConfigurationFigures> configs, IReadOnlyList<string> labels, string path)
    {
        // a named pipe would hold the write until something reads it
        if (RegularFile.NotRegular(path) is { } problem) throw new IOException(problem);
        var groups = new List<string?> { null };
        groups.AddRange(SimulationTables.NetworksOf(configs));
        var names = groups.Select(g => g ?? "all").ToArray();

        var fill = Chart("Fill rate", "shows per level-end opportunity (%)", configs, labels, names,
            (c, n) => (c.FillRate(n) ?? 0) * 100, (c, n) => ReportTables.Percent(c.FillRate(n)), groups);
        var ads = Chart("Ads per session", "shows per session", configs, labels, names,
            (c, n) => c.AdsPerSession(n) ?? 0, (c, n) => (c.AdsPerSession(n) ?? 0).ToString("0.00", CultureInfo.InvariantCulture), groups);
        bool revenue = configs.Any(c => c.HasRevenue);
        var money = Chart(revenue ? "Estimated revenue, all sessions" : "Estimated revenue (no \"ecpm\" in the sandbox)",
            "impressions x eCPM / 1000", configs, labels, names,
            (c, n) => c.Revenue(n), (c, n) => c.Revenue(n).ToString("0.000", CultureInfo.InvariantCulture), groups);

        var all = new Multiplot(fill);
        all.AddPlot(ads);
        all.AddPlot(money);
        all.Layout = new ScottPlot.MultiplotLayouts.Columns();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        all.SavePng(path, Width, Height);
    }

    private static Plot Chart(string title, string axis, IReadOnlyList<ConfigurationFigures> configs, IReadOnlyList<string> labels,
        string[] names, Func<ConfigurationFigures, string?, double> value, Func<ConfigurationFigures, string?, string> label,
        IReadOnlyList<string?> groups)
    {
        var plot = new Plot();
        plot.Title(title);
        plot.YLabel(axis);
        double width = 0.8 / configs.Count;
        var bars = new List<Bar>();
        for (int g = 0; g < groups.Count; g++)
            for (int c = 0; c < configs.Count; c++)
                bars.Add(new Bar
                {
                    Position = g - 0.4 + width * (c + 0.5),
                    Size = width * 0.95,
                    Value = value(configs[c], groups[g]),
                    Label = label(configs[c], groups[g]),
                    FillColor = Palette[c % Palette.Length],
                });
        var added = plot.Add.Bars(bars);
        added.ValueLabelStyle.FontSize = 11;
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, names.Length).Select(i => (double)i).ToArray(), names);
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        double top = bars.Select(b => b.Value).DefaultIfEmpty(0).Max();
        plot.Axes.SetLimitsY(0, top > 0 ? top * 1.25 : 1);
        plot.Axes.SetLimitsX(-0.6, groups.Count - 0.4);
        plot.Legend.IsVisible = true;
        plot.Legend.Alignment = Alignment.UpperRight;
        for (int c = 0; c < configs.Count; c++)
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = labels[c], FillColor = Palette[c % Palette.Length] });
        return plot;
    }
}
