/*
 * Tests that EventLogReader turns a stream of JSON lines into records and reports each damaged
 * line by number without stopping. The two Read helpers feed it bytes or text and collect its
 * warnings in a list that the caller owns. Fixed cases pin the wording of the warnings, and
 * generated bytes check that nothing throws. The last tests cover EventLine, whose ParseFields
 * also gives the fields expected from a line that has none of its own.
 */
using System.Text;
using CsCheck;
using Spindle.Platform.Services;
using Spindle.Tools.Report;

namespace Tools.Tests.Report;

public class EventLogReaderTests
{
    private static List<EventRecord> Read(string text, List<(int, string)> warnings) => Read(Encoding.UTF8.GetBytes(text), warnings);

    /// <summary>
    /// ToList reads the stream to its end, so the warnings are complete when a test looks at them.
    /// </summary>
    private static List<EventRecord> Read(byte[] bytes, List<(int, string)> warnings) =>
        EventLogReader.Read(new MemoryStream(bytes), (n, p) => warnings.Add((n, p))).ToList();

    /// <summary>
    /// Other tests damage or vary this line with Replace on exact pieces of it. After a change here
    /// those pieces must still match, or Replace does nothing and the line stays valid.
    /// </summary>
    private const string Good = """{"time":"2026-01-01T00:00:00Z","vendor":"v","event":"TopOn-Banner","params":"ad-id,b1|event-name,request","fields":{"ad-id":"b1","event-name":"request"}}""";

    /// <summary>
    /// The surrogates are written as JSON escapes, so the bytes are valid UTF-8 and the fault
    /// appears when the escape is decoded. The last row adds just spaces, which JSON allows, so its
    /// length is the fault. Its message holds the number 65536 and must change together with
    /// MaxLineBytes.
    /// </summary>
    public static TheoryData<string, string> BadText => new()
    {
        { Good.Replace("\"event\":\"TopOn-Banner\"", "\"event\":\"\\ud800\""), "\"event\" is not valid text (a lone surrogate)" },
        { Good.Replace("\"time\":\"2026-01-01T00:00:00Z\"", "\"time\":\"\\udc00\""), "\"time\" is not valid text (a lone surrogate)" },
        { Good.Replace("\"vendor\":\"v\"", "\"vendor\":\"v\\udbff\""), "\"vendor\" is not valid text (a lone surrogate)" },
        { Good.Replace("\"params\":\"", "\"params\":\"\\ud800"), "\"params\" is not valid text (a lone surrogate)" },
        { Good.Replace("\"ad-id\":\"b1\"", "\"ad-id\":\"b1\\ud800\""), "\"fields\".\"ad-id\" is not valid text (a lone surrogate)" },
        { Good.Replace("\"ad-id\":\"b1\"", "\"a\\ud800\":\"b1\""), "a key of \"fields\" is not valid text (a lone surrogate)" },
        { Good + new string(' ', EventLogReader.MaxLineBytes), "longer than 65536 bytes" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void Text_that_is_not_valid_or_a_line_past_the_bound_is_a_damaged_line_naming_its_place(string bad, string problem)
    {
        var warnings = new List<(int, string)>();
        // The valid second line shows that reading goes on after the damaged one and that the
        // damaged line still counts in the numbering.
        var records = Read(bad + "\n" + Good + "\n", warnings);
        Assert.Equal([(1, problem)], warnings);
        Assert.Equal([2], records.Select(r => r.Line));
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_a_damaged_line_and_a_last_line_without_its_end_is_read()
    {
        var warnings = new List<(int, string)>();
        // The bad byte follows the six bytes {"x":" and is therefore byte 7, counted from 1. The
        // first line ends in CR LF and the third has no line end, yet both are read.
        var records = Read([.. Encoding.UTF8.GetBytes(Good + "\r\n"), .. "{\"x\":\""u8, 0xFF, .. "\"}\n"u8, .. Encoding.UTF8.GetBytes(Good)], warnings);
        Assert.Equal([(2, "not UTF-8 text (byte 7 of the line)")], warnings);
        Assert.Equal([1, 3], records.Select(r => r.Line));
    }

    [Fact]
    public void Generated_event_files_are_read_or_reported_line_by_line_and_nothing_escapes()
    {
        var valid = string.Join("\n", Good, Good.Replace("request", "onAdReady"), """{"time":"2026-01-01T00:00:02Z","event":"ADSHOW_levelend_it_show","params":null}""");
        HostileText.Bytes(valid).Sample(bytes =>
        {
            var warnings = new List<(int, string)>();
            var records = Read(bytes, warnings);
            // A line gives at most one record or one warning, and an empty line gives neither. Two
            // line breaks therefore allow at most 3 results.
            int lines = bytes.Count(b => b == (byte)'\n') + 1;
            if (records.Count + warnings.Count > lines) throw new Exception("more records and warnings than lines");
            // A warning can quote a key of "fields", which comes from the input, so raw control
            // characters could reach the message that way.
            if (warnings.Any(w => !ControlCharacters.IsPlain(w.Item2))) throw new Exception("a raw control character in a warning: " + warnings[0].Item2);
            // The result is ignored: the figures just have to accept whatever records the reader
            // let through without throwing.
            new MediationFigures().Add(records);
        }, iter: 500, threads: 1);
    }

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
        var records = Read(lines, warnings);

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

        // The request at second 0 and the ready at second 3 belong to unit b1, which gives one
        // request, one fill and a latency of 3. The level_end record adds no unit.
        var unit = Assert.Single(new MediationFigures().Add(records).Units);
        Assert.Equal((1, 1), (unit.Figures.Requests, unit.Figures.Fills));
        Assert.Equal(3.0, unit.Figures.LatencyMedian);
    }

    /// <summary>
    /// In the third row "reporter" has no comma and gets an empty value, ",v" gets an empty key,
    /// the empty piece is dropped and the second "a" replaces the first.
    /// </summary>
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
        // The row's text goes into the JSON unescaped, so a new row must not contain quotes or
        // backslashes.
        Assert.Equal(expected, string.Join(";", EventLogReader.Parse(line, out _)!.Fields.Select(f => $"{f.Key}={f.Value}")));
    }

    [Fact]
    public void A_line_holds_the_time_to_the_tick_the_vendor_the_event_the_params_as_received_and_their_fields()
    {
        // 1234567 ticks are 0.1234567 seconds, which uses all seven decimals that the written time
        // has.
        var time = new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.FromHours(8)).AddTicks(1234567);
        var line = EventLine.Format(time, "umeng", "Admob-Interstitial", "ad-id,a1|event-name,onAdFailed|event-value,no fill");

        Assert.Equal("{\"time\":\"2025-03-04T05:06:07.1234567+08:00\",\"vendor\":\"umeng\",\"event\":\"Admob-Interstitial\"," +
                     "\"params\":\"ad-id,a1|event-name,onAdFailed|event-value,no fill\"," +
                     "\"fields\":{\"ad-id\":\"a1\",\"event-name\":\"onAdFailed\",\"event-value\":\"no fill\"}}", line);
        var record = EventLogReader.Parse(line, out _)!;
        // DateTimeOffset equality compares the moment and not the offset, so it is the text
        // comparison above that checks "+08:00".
        Assert.Equal((time, "umeng", "Admob-Interstitial", "no fill"), (record.Time, record.Vendor, record.Event, record.Field("event-value")));
    }
}
