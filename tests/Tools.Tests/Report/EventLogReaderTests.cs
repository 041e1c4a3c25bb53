using Spindle.Tools.Report;

namespace Tools.Tests.Report;

public class EventLogReaderTests
{
    [Fact]
    public void Damaged_lines_are_named_once_by_number_and_the_others_are_read()
    {
        var good = EventLine.Format(new DateTimeOffset(2025, 1, 1, 0, 0, 0, TimeSpan.Zero), "umeng", "TopOn-Banner",
            "reporter,unity|ad-id,b1|event-name,request");
        var lines = string.Join("\n",
            good,
            "{\"time\":\"2025-01-01T00:00:01+00:00\",\"vendor\":\"umeng\",\"event\":\"TopOn-Ba",
            "",
            "[1, 2]",
            "{\"vendor\":\"umeng\",\"event\":\"x\"}",
            "{\"time\":\"yesterday\",\"event\":\"x\"}",
            "{\"time\":\"2025-01-01T00:00:02+00:00\",\"event\":\"x\",\"fields\":[]}",
            "{\"time\":\"2025-01-01T00:00:03+00:00\",\"vendor\":\"umeng\",\"event\":\"TopOn-Banner\",\"params\":\"reporter,unity|ad-id,b1|event-name,onAdReady\"}",
            "{\"time\":\"2025-01-01T00:00:04+00:00\",\"vendor\":\"umeng\"}",
            "{\"time\":\"2025-01-01T00:00:05+00:00\",\"vendor\":7,\"event\":\"x\"}",
            "{\"time\":\"2025-01-01T00:00:06+00:00\",\"event\":\"level_end\",\"vendor\":null,\"fields\":{\"level\":3,\"won\":true,\"name\":\"a\"}}");
        var warnings = new List<(int, string)>();
        var records = EventLogReader.Read(new StringReader(lines), (n, p) => warnings.Add((n, p))).ToList();

        Assert.Equal([
            (2, "not a complete JSON object"), (4, "not a JSON object"), (5, "no readable \"time\""), (6, "no readable \"time\""),
            (7, "\"fields\" must be an object"), (9, "no \"event\" name"), (10, "\"vendor\" and \"params\" must be text"),
        ], warnings);
        Assert.Equal([1, 8, 11], records.Select(r => r.Line));
        Assert.Equal("umeng", records[0].Vendor);
        Assert.Equal("onAdReady", records[1].Field("event-name"));
        Assert.Equal("b1", records[1].Field("ad-id"));
        // a line with neither vendor nor params, and fields that are not text: read as their JSON
        Assert.Equal((null, "level_end"), (records[2].Vendor, records[2].Event));
        Assert.Equal(new Dictionary<string, string> { ["level"] = "3", ["won"] = "true", ["name"] = "a" }, records[2].Fields);

        var unit = Assert.Single(new MediationFigures().Add(records).Units);
        Assert.Equal((1, 1), (unit.Figures.Requests, unit.Figures.Fills));
        Assert.Equal(3.0, unit.Figures.LatencyMedian);
    }

    [Theory]
    [InlineData("ad-id,a1|event-name,request", "ad-id=a1;event-name=request")]
    [InlineData("event-value,no fill, try later", "event-value=no fill, try later")]
    [InlineData("reporter|,v||a,1|a,2", "reporter=;=v;a=2")]
    [InlineData("", "")]
    public void Params_split_into_fields_at_the_bars_and_each_first_comma(string param, string expected)
    {
        var fields = EventLine.ParseFields(param);
        Assert.Equal(expected, string.Join(";", fields.Select(f => $"{f.Key}={f.Value}")));

        // a line without its parsed fields reads them from its params
        var line = $$"""{"time":"2025-01-01T00:00:00+00:00","event":"x","params":"{{param}}"}""";
        Assert.Equal(expected, string.Join(";", EventLogReader.Parse(line, out _)!.Fields.Select(f => $"{f.Key}={f.Value}")));
    }

    [Fact]
    public void A_line_holds_the_time_to_the_tick_the_vendor_the_event_the_params_as_received_and_their_fields()
    {
        var time = new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.FromHours(8)).AddTicks(1234567);
        var line = EventLine.Format(time, "umeng", "Admob-Interstitial", "ad-id,a1|event-name,onAdFailed|event-value,no fill");

        Assert.Equal("{\"time\":\"2025-03-04T05:06:07.1234567+08:00\",\"vendor\":\"umeng\",\"event\":\"Admob-Interstitial\"," +
                     "\"params\":\"ad-id,a1|event-name,onAdFailed|event-value,no fill\"," +
                     "\"fields\":{\"ad-id\":\"a1\",\"event-name\":\"onAdFailed\",\"event-value\":\"no fill\"}}", line);
        var record = EventLogReader.Parse(line, out _)!;
        Assert.Equal((time, "umeng", "Admob-Interstitial", "no fill"), (record.Time, record.Vendor, record.Event, record.Field("event-value")));
    }
}
