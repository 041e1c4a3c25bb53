/*
 * Runs the report command through AppMain.Run and checks its exit code, both output streams and
 * the files it writes. The first test reports on a real demo run; the others write an events.jsonl
 * of their own, by hand or through WriteEvents, under the analytics folder where the report looks
 * for it. Warnings leave the exit code at 0, while an input or chart that can't be used makes it
 * 1. Expected texts hold the full paths, so the tests use the same path strings for the files and
 * for the messages.
 */
using Spindle.App;
using Spindle.Tools.Report;

namespace Tools.Tests.Report;

/// <summary>`spindle report` over the events of a headless ads demo run.</summary>
public sealed class ReportRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tests don't see each other's
    /// events, and Dispose removes the folder after each.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Runs the command inside the test process with string writers for the two streams, so output
    /// and errors can be checked apart.
    /// </summary>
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
        // Passes the demo's error text as the message, so a failed run is not mistaken for a fault
        // of the report.
        Assert.True(run.Code == 0, run.Err);

        // The test does not create the charts folder itself.
        var chart = _folder.File("charts/fill.png");
        var json = _folder.File("report.json");
        var (code, output, error) = Report(data, "--chart", chart, "--json", json);
        Assert.True(code == 0, error);
        // A warning would leave the code at 0, so the empty error stream is checked as well.
        Assert.Equal("", error);
        var lines = output.Replace("\r", "").Split('\n');
        // Skips to the heading, then past it and the column names, and takes rows up to the blank
        // line that ends the table.
        var networks = lines.SkipWhile(l => !l.StartsWith("per network")).Skip(2).TakeWhile(l => l.Length > 0).ToList();
        Assert.Equal(["Admob", "TopOn", "Unity"], networks.Select(l => l.Split(' ')[0]));
        // Wants a percentage and, at the row's end, a revenue with four decimals; a "-" in either
        // place fails.
        foreach (var row in networks) Assert.Matches(@"\s\d+\.\d%\s.*\s\d+\.\d{4}$", row);
        // the two networks that are asked for loads have a median and a p95 of their timed loads
        foreach (var row in networks.Take(2)) Assert.Matches(@"\s\d+\.\d\d s\s+\d+\.\d\d s\s", row);
        Assert.Contains(lines, l => l.StartsWith("per unit"));
        Assert.Contains("prices: packaged adsandbox.json (est. revenue = shows x \"ecpm\" / 1000)", lines);
        Assert.Contains($"chart: {chart}", lines);

        var group = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(json))!["groups"]!.AsArray().Single()!;
        // The indexer gives null both for a missing "variant" and for one that is null, so either
        // form passes.
        Assert.Null(group["variant"]);
        Assert.Equal(["Admob", "TopOn", "Unity"], group["networks"]!.AsArray().Select(n => (string?)n!["network"]));
        Assert.True((double)group["totals"]!["estimatedRevenue"]! > 0);

        var png = File.ReadAllBytes(chart);
        // The first four bytes of the PNG signature show the file's real format, whatever its
        // extension.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.True(png.Length > 10_000, $"{png.Length} bytes");
    }

    [Fact]
    public void A_damaged_line_is_one_warning_and_a_missing_file_is_an_error()
    {
        var events = _folder.File("analytics/events.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(events)!);
        // The second line is cut off inside a string, as when a run is stopped while writing. The
        // raw string has no newline after its last line, so this also covers a final line without
        // an ending.
        File.WriteAllText(events, """
            {"time":"2025-01-01T00:00:00+00:00","vendor":"umeng","event":"Admob-Banner","params":"","fields":{"ad-id":"b","event-name":"request"}}
            {"time":"2025-01-01T00:00:01+00:00","vendor":"umeng","event":"Admob-Ban
            {"time":"2025-01-01T00:00:02+00:00","vendor":"umeng","event":"Admob-Banner","params":"","fields":{"ad-id":"b","event-name":"onAdReady"}}
            """);
        var (code, output, error) = Report(_folder.Path);
        Assert.Equal(0, code);
        // Lines are numbered from 1, and the whole error stream is compared, so a second warning
        // would fail the test.
        Assert.Equal($"spindle report: {events}: line 2: not a complete JSON object; skipped", error.Trim());
        // The damaged line is counted apart from the 2 events, and the request and ready on either
        // side of it stay in one session.
        Assert.Contains("2 events (1 damaged line skipped), 2 of ad units, 1 session", output);
        Assert.Contains("errors by message: none", output);

        // A prices file named on the command line has to exist: the report stops with code 1
        // although the events can be read.
        var noPrices = Report(_folder.Path, "--ads-sandbox", _folder.File("no-sandbox.json"));
        Assert.Equal((1, $"spindle report: --ads-sandbox: {_folder.File("no-sandbox.json")} does not exist"), (noPrices.Code, noPrices.Err.Trim()));

        var nowhere = _folder.File("nothing-here");
        var missing = Report(nowhere);
        Assert.Equal(1, missing.Code);
        Assert.Equal($"spindle report: no analytics events: {Path.Combine(nowhere, "analytics", "events.jsonl")} does not exist " +
                     $"(run spindle with --data-dir {nowhere} first)", missing.Err.Trim());
        // Nothing is printed before the input is found, so a failed call leaves no half report.
        Assert.Equal("", missing.Out);
    }

    /// <summary>
    /// Writes the events in the order given, without sorting, so a test can make the clock go back.
    /// Params are key,value pairs joined by "|". A second call in the same test replaces the file.
    /// </summary>
    private string WriteEvents(params (double At, string Event, string Params)[] events)
    {
        var file = _folder.File("analytics/events.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var t0 = new DateTimeOffset(2025, 1, 1, 12, 0, 0, TimeSpan.Zero);
        File.WriteAllLines(file, events.Select(e => EventLine.Format(t0.AddSeconds(e.At), "umeng", e.Event, e.Params)));
        return file;
    }

    [Fact]
    public void The_report_prints_each_network_and_unit_and_the_errors_by_message_most_frequent_first()
    {
        // The last event, at 1 s, follows one at 6 s and so opens the second session. Unit a1
        // comes before a0 and "timeout" before "no fill", the reverse of the expected output, so
        // the tables' sorting is tested too.
        var events = WriteEvents(
            (0, "ADSHOW_levelend_it_load", "reporter,unity"),
            (0, "Admob-Interstitial", "ad-id,a1|event-name,request"),
            (0.5, "Admob-Interstitial", "ad-id,a1|event-name,onAdFailed|event-value,timeout"),
            (1, "Admob-Interstitial", "ad-id,a1|event-name,request"),
            (1.25, "Admob-Interstitial", "ad-id,a1|event-name,onAdFailed|event-value,no fill"),
            (2, "Admob-Interstitial", "ad-id,a1|event-name,request"),
            (2.5, "Admob-Interstitial", "ad-id,a1|event-name,onAdFailed|event-value,no fill"),
            (3, "Admob-Interstitial", "ad-id,a0|event-name,request"),
            (4, "Admob-Interstitial", "ad-id,a0|event-name,onAdReady"),
            (5, "Admob-Interstitial", "ad-id,a0|event-name,onAdShow"),
            (6, "Admob-Interstitial", "ad-id,a0|event-name,onAdClosed|event-value,AdClosed"),
            (1, "Unity-Interstitial", "ad-id,u1|event-name,onAdReady"));

        var (code, output, error) = Report(_folder.Path);

        Assert.True(code == 0, error);
        Assert.Equal("", error);
        // Admob has 1 fill of 4 requests, 25.0%, and 1 show at 9.00 per thousand, 0.0090. Its
        // single timed load gives a median but no p95. Unity's ready was unasked, so it has a fill
        // and no latency. The spacing is compared as well: a changed column name or width has to
        // be changed here too.
        Assert.Equal($$"""
            events: {{events}}: 12 events, 11 of ad units, 2 sessions
            prices: packaged adsandbox.json (est. revenue = shows x "ecpm" / 1000)

            per network (fills/req: fills per load request; load latency, median and p95: from a request to its ready)
            network  requests  fills  fills/req  median  p95  shows  closes  load errors  show errors  est. revenue
            Admob           4      1      25.0%  1.00 s    -      1       1            3            0        0.0090
            Unity           1      1     100.0%       -    -      0       0            0            0        0.0000

            per unit (fills/req: fills per load request; load latency, median and p95: from a request to its ready)
            network  ad type       unit  requests  fills  fills/req  median  p95  shows  closes  load errors  show errors  est. revenue   eCPM
            Admob    Interstitial  a0           1      1     100.0%  1.00 s    -      1       1            0            0        0.0090   9.00
            Admob    Interstitial  a1           3      0       0.0%       -    -      0       0            3            0        0.0000   9.00
            Unity    Interstitial  u1           1      1     100.0%       -    -      0       0            0            0        0.0000  11.00

            p95: "-" where fewer than 2 loads were timed

            errors by message
            network  unit  message  count
            Admob    a1    no fill      2
            Admob    a1    timeout      1

            """, output.Replace("\r", ""));
        // the events file itself, given in place of its folder, reads the same
        Assert.Equal(output, Report(events).Out);
    }

    [Fact]
    public void Events_of_no_ad_unit_are_counted_and_said_to_hold_nothing_to_report()
    {
        var events = WriteEvents((0, "ADSHOW_levelend_it_load", "reporter,unity"), (1, "level_start", "level,1"));
        var (code, output, error) = Report(_folder.Path);
        Assert.True(code == 0, error);
        // Having no ad units is not an error: the code is 0, the two heading lines stay, and one
        // sentence takes the place of the tables.
        Assert.Equal($"events: {events}: 2 events, 0 of ad units, 1 session\nprices: packaged adsandbox.json (est. revenue = shows x \"ecpm\" / 1000)\n\n" +
                     "no ad unit events: nothing was requested from an ad network\n",
            output.Replace("\r", ""));
    }

    [Fact]
    public void A_chart_that_cannot_be_written_is_an_error_after_the_tables()
    {
        WriteEvents((0, "Admob-Banner", "ad-id,b|event-name,request"));
        // A plain file stands where the chart's folder should be, so neither the folder nor the
        // chart can be made.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var chart = Path.Combine(blocker, "fill.png");

        var (code, output, error) = Report(_folder.Path, "--chart", chart);

        Assert.Equal(1, code);
        // The tables are printed before the chart is tried, so a failed chart does not cost the
        // user the report.
        Assert.Contains("per network", output);
        // Compares the start alone, because the reason that follows comes from the system and
        // differs between platforms.
        Assert.StartsWith($"spindle report: cannot write the chart {chart}: ", error);
        Assert.DoesNotContain("chart:", output);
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
        // Waits for mkfifo to end, so that the pipe exists before the report is given its path.
        // The test needs a system with that command.
        using (var p = System.Diagnostics.Process.Start("mkfifo", [pipe])!) p.WaitForExit();
        // Opening a pipe nobody writes to would block, so the type has to be checked before the
        // file is opened; otherwise this call would hang instead of failing.
        var piped = Report(pipe);
        Assert.Equal((1, ""), (piped.Code, piped.Out));
        Assert.Equal($"spindle report: cannot read {pipe}: it is not a regular file", piped.Err.Trim());
        var chart = Report(_folder.File("r"), "--chart", pipe);
        Assert.Equal(1, chart.Code);
        Assert.EndsWith($"spindle report: cannot write the chart {pipe}: it is not a regular file", chart.Err.Trim());

        // Makes a folder with the events file's own name, so the path exists but can't be read as
        // a file.
        Directory.CreateDirectory(_folder.File("d/analytics/events.jsonl"));
        var folder = Report(_folder.File("d"));
        Assert.Equal(1, folder.Code);
        Assert.EndsWith("events.jsonl: it is a folder, not a file", folder.Err.Trim());
    }
}
