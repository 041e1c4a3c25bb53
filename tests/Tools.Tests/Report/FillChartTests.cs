using SkiaSharp;
using Spindle.Platform.AdNetworks;
using Spindle.Tools.Report;

namespace Tools.Tests.Report;

/// <summary>The report's chart read back as pixels: each bar's height against the others on its axis.</summary>
public sealed class FillChartTests : IDisposable
{
    private static readonly DateTimeOffset T0 = new(2025, 1, 1, 12, 0, 0, TimeSpan.Zero);

    // the bars' colours: fills per request; latency median and 95th percentile; estimated revenue
    private static readonly SKColor Fill = new(0x46, 0x82, 0xB4), Median = new(0x2E, 0x8B, 0x57), P95 = new(0xFF, 0x8C, 0x00),
        Money = new(0xB8, 0x86, 0x0B);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static EventRecord Ad(double at, string unitEvent, string name) =>
        new(T0.AddSeconds(at), "umeng", unitEvent, new Dictionary<string, string> { ["ad-id"] = "u", ["event-name"] = name });

    /// <summary>The heights of the bars of one colour in one of the three charts (0 to 2, left to right), left to right.</summary>
    private static List<int> Bars(SKBitmap image, SKColor colour, int chart)
    {
        var heights = new List<int>();
        int from = chart * image.Width / 3, to = (chart + 1) * image.Width / 3;
        int run = 0;
        for (int x = from; x < to; x++)
        {
            // the longest stretch of the colour down the column: a legend swatch above a bar stays apart from it
            int column = 0, stretch = 0;
            for (int y = 0; y < image.Height; y++)
            {
                stretch = image.GetPixel(x, y) == colour ? stretch + 1 : 0;
                column = Math.Max(column, stretch);
            }
            // a legend swatch is short; a bar is a run of columns
            if (column > 0) run = Math.Max(run, column);
            else if (run > 0)
            {
                heights.Add(run);
                run = 0;
            }
        }
        if (run > 0) heights.Add(run);
        return heights;
    }

    [Fact]
    public void Bars_stand_in_proportion_to_each_networks_fills_per_request_latencies_and_revenue()
    {
        // Admob fills both its loads, after 1 s and 3 s (median 2, p95 2.9); TopOn as many, but of four, after 1 s each; Unity none.
        // Admob shows twice, TopOn once, at the same eCPM; Unity has no price.
        var figures = new MediationFigures().Add([
            Ad(0, "Admob-Interstitial", "request"),
            Ad(1, "Admob-Interstitial", "onAdReady"),
            Ad(1, "Admob-Interstitial", "onAdShow"),
            Ad(1, "Admob-Interstitial", "request"),
            Ad(4, "Admob-Interstitial", "onAdReady"),
            Ad(4, "Admob-Interstitial", "onAdShow"),
            Ad(4, "TopOn-Interstitial", "request"),
            Ad(5, "TopOn-Interstitial", "onAdReady"),
            Ad(5, "TopOn-Interstitial", "onAdShow"),
            Ad(5, "TopOn-Interstitial", "request"),
            Ad(6, "TopOn-Interstitial", "onAdFailed"),
            Ad(6, "TopOn-Interstitial", "request"),
            Ad(7, "TopOn-Interstitial", "onAdReady"),
            Ad(7, "TopOn-Interstitial", "request"),
            Ad(8, "TopOn-Interstitial", "onAdFailed"),
            Ad(6, "Unity-Interstitial", "onAdFailed"),
        ]);
        var prices = new AdSandboxSettings().WithNetwork("Admob", new() { Ecpm = 10 }).WithNetwork("TopOn", new() { Ecpm = 10 });
        // the report makes the chart's folder; drawing alone writes where it is told
        var path = _folder.File("fill.png");

        FillChart.Save(figures, prices, path);

        using var image = SKBitmap.Decode(path);
        Assert.Equal((FillChart.Width, FillChart.Height), (image.Width, image.Height));
        var fill = Bars(image, Fill, 0);
        Assert.Equal(2, fill.Count); // Unity's 0% has no bar
        Assert.InRange(fill[0] / (double)fill[1], 1.9, 2.1);

        var median = Bars(image, Median, 1).Where(h => h > 20).ToList();
        var p95 = Bars(image, P95, 1).Where(h => h > 20).ToList();
        Assert.Equal(2, median.Count);
        Assert.Equal(2, p95.Count);
        Assert.InRange(median[0] / (double)median[1], 1.9, 2.1);
        Assert.InRange(p95[0] / (double)p95[1], 2.8, 3.0);
        Assert.InRange(p95[0] / (double)median[0], 1.4, 1.5);
        Assert.Equal(p95[1], median[1], 2.0);

        var money = Bars(image, Money, 2);
        Assert.Equal(2, money.Count); // Unity's unpriced revenue has no bar
        Assert.InRange(money[0] / (double)money[1], 1.9, 2.1);
    }
}
