using ScottPlot;
using Spindle.Platform.Services;

namespace Spindle.Tools.Report;

/// <summary>A PNG with two charts side by side: the fill rate of each network, and its load latency (median and 95th percentile).</summary>
public static class FillChart
{
    public const int Width = 1200, Height = 520;

    public static void Save(MediationFigures figures, string path)
    {
        // a named pipe would hold the write until something reads it
        if (RegularFile.NotRegular(path) is { } problem) throw new IOException(problem);
        var networks = figures.Networks;
        var names = networks.Select(n => n.Network).ToArray();
        var positions = Enumerable.Range(0, names.Length).Select(i => (double)i).ToArray();

        var fill = new Plot();
        fill.Title("Fill rate per network");
        fill.YLabel("fills per request (%)");
        var fillBars = networks.Select((n, i) => new Bar
        {
            Position = i,
            Value = (n.Figures.FillRate ?? 0) * 100,
            Label = ReportTables.Percent(n.Figures.FillRate),
            FillColor = Colors.SteelBlue,
        }).ToList();
        var fillPlot = fill.Add.Bars(fillBars);
        fillPlot.ValueLabelStyle.FontSize = 14;
        fill.Axes.Bottom.SetTicks(positions, names);
        fill.Axes.SetLimitsY(0, 110);
        fill.Axes.Bottom.MajorTickStyle.Length = 0;

        var latency = new Plot();
        latency.Title("Load latency per network");
        latency.YLabel("request to ready (s)");
        var latencyBars = new List<Bar>();
        for (int i = 0; i < networks.Count; i++)
        {
            var f = networks[i].Figures;
            latencyBars.Add(new Bar { Position = i - 0.2, Size = 0.4, Value = f.LatencyMedian ?? 0, Label = ReportTables.Seconds(f.LatencyMedian), FillColor = Colors.SeaGreen });
            latencyBars.Add(new Bar { Position = i + 0.2, Size = 0.4, Value = f.Latency95 ?? 0, Label = ReportTables.Seconds(f.Latency95), FillColor = Colors.DarkOrange });
        }
        var latencyPlot = latency.Add.Bars(latencyBars);
        latencyPlot.ValueLabelStyle.FontSize = 12;
        latency.Axes.Bottom.SetTicks(positions, networks.Select(n => $"{n.Network} ({n.Figures.LatencySeconds.Count} load{(n.Figures.LatencySeconds.Count == 1 ? "" : "s")})").ToArray());
        latency.Axes.Bottom.MajorTickStyle.Length = 0;
        double top = networks.Select(n => n.Figures.Latency95 ?? 0).DefaultIfEmpty(0).Max();
        latency.Axes.SetLimitsY(0, top > 0 ? top * 1.2 : 1);
        latency.Legend.IsVisible = true;
        latency.Legend.ManualItems.Add(new LegendItem { LabelText = "median", FillColor = Colors.SeaGreen });
        latency.Legend.ManualItems.Add(new LegendItem { LabelText = "95th percentile", FillColor = Colors.DarkOrange });
        latency.Legend.Alignment = Alignment.UpperRight;

        var both = new Multiplot(fill);
        both.AddPlot(latency);
        both.Layout = new ScottPlot.MultiplotLayouts.Columns();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        both.SavePng(path, Width, Height);
    }
}
