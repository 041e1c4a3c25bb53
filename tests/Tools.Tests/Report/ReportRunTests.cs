using Spindle.App;

namespace Tools.Tests.Report;

/// <summary>`spindle report` over the events of a headless ads demo run.</summary>
public sealed class ReportRunTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static (int Code, string Out, string Err) Report(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = AppMain.Run(["report", .. args], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void After_the_ads_demo_every_network_has_its_fill_rate_and_latency_and_the_chart_is_written()
    {
        var data = _folder.File("run");
        var run = SpindleProcess.Run("--headless", "--scene", "AdsDemo", "--seconds", "80", "--seed", "3", "--data-dir", data);
        Assert.True(run.Code == 0, run.Err);

        var chart = _folder.File("charts/fill.png");
        var json = _folder.File("report.json");
        var (code, output, error) = Report(data, "--chart", chart, "--json", json);
        Assert.True(code == 0, error);
        Assert.Equal("", error);
        var lines = output.Replace("\r", "").Split('\n');
        var networks = lines.SkipWhile(l => !l.StartsWith("per network")).Skip(2).TakeWhile(l => l.Length > 0).ToList();
        Assert.Equal(["Admob", "TopOn", "Unity"], networks.Select(l => l.Split(' ')[0]));
        foreach (var row in networks) Assert.Matches(@"\s\d+\.\d%\s.*\s\d+\.\d{4}$", row);
        // the two networks that are asked for loads have a median and a p95 of their timed loads
        foreach (var row in networks.Take(2)) Assert.Matches(@"\s\d+\.\d\d s\s+\d+\.\d\d s\s", row);
        Assert.Contains(lines, l => l.StartsWith("per unit"));
        Assert.Contains("prices: packaged adsandbox.json (est. revenue = shows x \"ecpm\" / 1000)", lines);
        Assert.Contains($"chart: {chart}", lines);

        var group = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(json))!["groups"]!.AsArray().Single()!;
        Assert.Null(group["variant"]);
        Assert.Equal(["Admob", "TopOn", "Unity"], group["networks"]!.AsArray().Select(n => (string?)n!["network"]));
        Assert.True((double)group["totals"]!["estimatedRevenue"]! > 0);

        var png = File.ReadAllBytes(chart);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.True(png.Length > 10_000, $"{png.Length} bytes");
    }

    [Fact]
    public void A_damaged_line_is_one_warning_and_a_missing_file_is_an_error()
    {
        var events = _folder.File("analytics/events.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(events)!);
        File.WriteAllText(events, """
            {"time":"2025-01-01T00:00:00+00:00","vendor":"umeng","event":"Admob-Banner","params":"","fields":{"ad-id":"b","event-name":"request"}}
            {"time":"2025-01-01T00:00:01+00:00","vendor":"umeng","event":"Admob-Ban
            {"time":"2025-01-01T00:00:02+00:00","vendor":"umeng","event":"Admob-Banner","params":"","fields":{"ad-id":"b","event-name":"onAdReady"}}
            """);
        var (code, output, error) = Report(_folder.Path);
        Assert.Equal(0, code);
        Assert.Equal($"spindle report: {events}: line 2: not a complete JSON object; skipped", error.Trim());
        Assert.Contains("2 events (1 damaged line skipped), 2 of ad units, 1 session", output);
        Assert.Contains("errors by message: none", output);

        var noPrices = Report(_folder.Path, "--ads-sandbox", _folder.File("no-sandbox.json"));
        Assert.Equal((1, $"spindle report: --ads-sandbox: {_folder.File("no-sandbox.json")} does not exist"), (noPrices.Code, noPrices.Err.Trim()));

        var missing = Report(_folder.File("nothing-here"));
        Assert.Equal(1, missing.Code);
        Assert.Contains("no analytics events", missing.Err);
        Assert.Equal("", missing.Out);
    }

    [Fact]
    public void A_lone_surrogate_is_a_damaged_line_and_a_pipe_or_folder_is_refused_without_waiting()
    {
        var events = _folder.File("r/analytics/events.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(events)!);
        File.WriteAllText(events, """
            {"time":"2026-01-01T00:00:00Z","vendor":"v","event":"\ud800","params":""}
            {"time":"2026-01-01T00:00:01Z","vendor":"v","event":"Admob-Banner","params":"","fields":{"ad-id":"b\u0000\u001b[2J","event-name":"request"}}

            """);
        var (code, output, error) = Report(_folder.File("r"));
        Assert.Equal(0, code);
        Assert.Equal($"spindle report: {events}: line 1: \"event\" is not valid text (a lone surrogate); skipped", error.Trim());
        Assert.Contains("1 events (1 damaged line skipped), 1 of ad units", output);
        Assert.Contains("b\\u0000\\u001b[2J", output);
        Assert.DoesNotContain(output, c => c is '\0' or '\u001b');

        var pipe = _folder.File("pipe.jsonl");
        using (var p = System.Diagnostics.Process.Start("mkfifo", [pipe])!) p.WaitForExit();
        var piped = Report(pipe);
        Assert.Equal((1, ""), (piped.Code, piped.Out));
        Assert.Equal($"spindle report: cannot read {pipe}: it is not a regular file", piped.Err.Trim());
        var chart = Report(_folder.File("r"), "--chart", pipe);
        Assert.Equal(1, chart.Code);
        Assert.EndsWith($"spindle report: cannot write the chart {pipe}: it is not a regular file", chart.Err.Trim());

        Directory.CreateDirectory(_folder.File("d/analytics/events.jsonl"));
        var folder = Report(_folder.File("d"));
        Assert.Equal(1, folder.Code);
        Assert.EndsWith("events.jsonl: it is a folder, not a file", folder.Err.Trim());
    }
}
