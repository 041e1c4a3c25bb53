/*
 * Draws the mediation figures as three bar plots and saves them together as one image. The network
 * list is taken once, and a network's index in it is its x position in each plot, so bars, tick
 * labels and revenue must keep that order. A figure that is null becomes a bar of height zero,
 * while its label is still made from the null. MediationReport calls this through
 * ReportFiles.Write, which creates the folder first and turns an IOException into an error line
 * and a failed exit code.
 */
using ScottPlot;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Services;

namespace Spindle.Tools.Report;

/// <summary>
/// A PNG with three charts side by side: the fills per request of each network (0 to 100%), its load latency (median
/// and 95th percentile) and its estimated revenue.
/// </summary>
public static class FillChart
{
    /// <summary>
    /// Pixels of the whole image: the three columns share the width, about 500 each.
    /// </summary>
    public const int Width = 1500, Height = 520;

    public static void Save(MediationFigures figures, AdSandboxSettings? sandbox, string path)
    {
        // a named pipe would hold the write until something reads it
        if (RegularFile.NotRegular(path) is { } problem) throw new IOException(problem);
        // Each read of Networks groups and sums the units again, so one list is kept for all the
        // plots.
        var networks = figures.Networks;
        var names = networks.Select(n => n.Network).ToArray();
        var positions = Enumerable.Range(0, names.Length).Select(i => (double)i).ToArray();

        var fill = new Plot();
        fill.Title("Fills per request, per network");
        fill.YLabel("fills per load request (%)");
        var fillBars = networks.Select((n, i) => new Bar
        {
            Position = i,
            Value = (n.Figures.FillsPerRequest ?? 0) * 100,
            Label = ReportTables.Percent(n.Figures.FillsPerRequest),
            // inside a tall bar, so the label stays within the axis that ends at 100%
            CenterLabel = (n.Figures.FillsPerRequest ?? 0) > 0.15,
            FillColor = Colors.SteelBlue,
        }).ToList();
        var fillPlot = fill.Add.Bars(fillBars);
        fillPlot.ValueLabelStyle.FontSize = 14;
        fill.Axes.Bottom.SetTicks(positions, networks.Select(n => $"{n.Network} ({n.Figures.Requests} req.)").ToArray());
        // The axis can end at 100 because MediationFigures counts a request for each fill, waiting
        // or self-made, so fills never outnumber requests.
        fill.Axes.SetLimitsY(0, 100);
        fill.Axes.Bottom.MajorTickStyle.Length = 0;

        var latency = new Plot();
        latency.Title("Load latency per network");
        latency.YLabel("request to ready (s)");
        var latencyBars = new List<Bar>();
        for (int i = 0; i < networks.Count; i++)
        {
            var f = networks[i].Figures;
            // The pair meets at the network's tick: for network 1 the bars are centred at 0.8 and
            // 1.2 and together span 0.6 to 1.4, which leaves a gap of 0.2 before network 2.
            latencyBars.Add(new Bar { Position = i - 0.2, Size = 0.4, Value = f.LatencyMedian ?? 0, Label = ReportTables.Seconds(f.LatencyMedian), FillColor = Colors.SeaGreen });
            latencyBars.Add(new Bar { Position = i + 0.2, Size = 0.4, Value = f.Latency95 ?? 0, Label = ReportTables.Seconds(f.Latency95), FillColor = Colors.DarkOrange });
        }
        var latencyPlot = latency.Add.Bars(latencyBars);
        latencyPlot.ValueLabelStyle.FontSize = 12;
        latency.Axes.Bottom.SetTicks(positions, networks.Select(n => $"{n.Network} ({n.Figures.LatencySeconds.Count} load{(n.Figures.LatencySeconds.Count == 1 ? "" : "s")})").ToArray());
        latency.Axes.Bottom.MajorTickStyle.Length = 0;
        // Max throws on an empty sequence of doubles, so DefaultIfEmpty covers a report without
        // networks. The tallest bar then gets a fifth more height for its label (5 s gives an axis
        // to 6), and a top of 0 gives 0 to 1, since an axis needs some height.
        double top = networks.Select(n => Math.Max(n.Figures.Latency95 ?? 0, n.Figures.LatencyMedian ?? 0)).DefaultIfEmpty(0).Max();
        latency.Axes.SetLimitsY(0, top > 0 ? top * 1.2 : 1);
        latency.Legend.IsVisible = true;
        latency.Legend.ManualItems.Add(new LegendItem { LabelText = "median", FillColor = Colors.SeaGreen });
        latency.Legend.ManualItems.Add(new LegendItem { LabelText = "95th percentile (2 loads or more)", FillColor = Colors.DarkOrange });
        latency.Legend.Alignment = Alignment.UpperRight;

        var money = new Plot();
        money.Title(sandbox is null ? "Estimated revenue (no sandbox settings)" : "Estimated revenue per network");
        money.YLabel("shows x eCPM / 1000");
        var revenue = networks.Select(n => Revenue.OfNetwork(figures, n.Network, sandbox)).ToList();
        var moneyPlot = money.Add.Bars(networks.Select((n, i) => new Bar
        {
            Position = i,
            Value = revenue[i] ?? 0,
            Label = ReportTables.Amount(revenue[i]),
            FillColor = Colors.DarkGoldenRod,
        }).ToList());
        moneyPlot.ValueLabelStyle.FontSize = 14;
        money.Axes.Bottom.SetTicks(positions, networks.Select(n => $"{n.Network} ({n.Figures.Shows} show{(n.Figures.Shows == 1 ? "" : "s")})").ToArray());
        money.Axes.Bottom.MajorTickStyle.Length = 0;
        double most = revenue.Select(r => r ?? 0).DefaultIfEmpty(0).Max();
        money.Axes.SetLimitsY(0, most > 0 ? most * 1.2 : 1);

        // Plots fill the columns from left to right in the order they are added.
        var all = new Multiplot(fill);
        all.AddPlot(latency);
        all.AddPlot(money);
        all.Layout = new ScottPlot.MultiplotLayouts.Columns();
        all.SavePng(path, Width, Height);
    }
}
