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
            "{\"time\":\"2025-01-01T00:00:03+00:00\",\"vendor\":\"umeng\",\"event\":\"TopOn-Banner\",\"params\":\"reporter,unity|ad-id,b1|event-name,onAdReady\"}");
        var warnings = new List<(int, string)>();
        var records = EventLogReader.Read(new StringReader(lines), (n, p) => warnings.Add((n, p))).ToList();

        Assert.Equal([2, 4, 5, 6, 7], warnings.Select(w => w.Item1));
        Assert.Equal("not a complete JSON object", warnings[0].Item2);
        Assert.Equal([1, 8], records.Select(r => r.Line));
        Assert.Equal("onAdReady", records[1].Field("event-name"));
        Assert.Equal("b1", records[1].Field("ad-id"));

        var unit = Assert.Single(new MediationFigures().Add(records).Units);
        Assert.Equal((1, 1), (unit.Figures.Requests, unit.Figures.Fills));
        Assert.Equal(3.0, unit.Figures.LatencyMedian);
    }
}
