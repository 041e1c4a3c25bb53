/*
 * Compares the event lines written by EventLine with the same data serialized through a
 * JsonObject. TreeLine builds the expected text, and both the instance method Compose and the
 * static Format must match it. TreeLine takes its fields from EventLine.ParseFields, so the
 * comparison is about how they are written, not how they are split.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Spindle.Tools.Report;

namespace Tools.Tests.Report;

public sealed class EventLineTests
{
    /// <summary>
    /// The offset is not zero, so a writer that converted the time to UTC would fail.
    /// </summary>
    private static readonly DateTimeOffset Time = new(2026, 3, 4, 5, 6, 7, TimeSpan.FromHours(2));

    /// <summary>The line as a JSON tree writes it: the form the events file has always had.</summary>
    private static string TreeLine(DateTimeOffset time, string? vendor, string? name, string? param) =>
        new JsonObject
        {
            ["time"] = time.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
            ["vendor"] = vendor,
            ["event"] = name,
            ["params"] = param,
            ["fields"] = EventLine.ParseFields(param),
        }.ToJsonString(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    [Theory]
    [InlineData("umeng", "TopOn-Interstitial", "reporter,unity|ad-id,b62b|event-name,onAdFailed|event-value,No fill")]
    [InlineData("umeng", "um_plus_game_level", "reporter,unity|game_level,3|game_status,1|game_duration,5230|game_user_level,")]
    [InlineData(null, null, null)]
    [InlineData("umeng", "e", "")]
    [InlineData("umeng", "e", "a,1|b,2|a,3|c|b,4")]              // a repeated key keeps its place and its last value
    [InlineData("umeng", "e", "|a,1||,x|b,c,d|")]                 // empty pieces, an empty key, a comma in a value
    [InlineData("umeng", "e\nvil \"q\" \\", "k\n\"x\",v\r\n{}|ü,日本|emoji,😀|tab,\t|ctl,\u0001")]
    public void A_line_is_byte_for_byte_the_tree_form_and_the_instance_keeps_no_trace_of_the_last(string? vendor, string? name, string? param)
    {
        var line = new EventLine();
        // Fills the instance with longer content and more fields first, so anything left over
        // would show up in the second line.
        line.Compose(Time, "other", "a much longer event name than the next", "x,1|y,2|z,3|reporter,unity");
        var bytes = line.Compose(Time, vendor, name, param);
        // Compose ends its line with a line break, while Format returns the line without one.
        Assert.Equal(TreeLine(Time, vendor, name, param) + "\n", Encoding.UTF8.GetString(bytes));
        Assert.Equal(TreeLine(Time, vendor, name, param), EventLine.Format(Time, vendor, name, param));
    }
}
