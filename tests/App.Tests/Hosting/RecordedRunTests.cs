/*
 * Checks which header texts RecordedRun.FromJson accepts, and that it refuses the others with a
 * RecordingException whose message begins with "damaged: ". The tests build their headers by
 * adding fields to one shared beginning.
 */
using CsCheck;
using Spindle.App.Hosting;
using Spindle.Platform.Input.Recording;

namespace App.Tests.Hosting;

public sealed class RecordedRunTests
{
    /// <summary>
    /// The outer object is left open, so each test's tail must bring the closing brace.
    /// </summary>
    private const string Start = """{"mode":"headless","scene":"Start","seed":1,"preferences":{"version":1,"entries":{}}""";

    [Theory]
    [InlineData(",\"clock_start\":3155378975999999999}", "damaged: its header's clock_start 3155378975999999999 is not a time from year 1 to 9998")]
    [InlineData(",\"clock_start\":-1}", "damaged: its header's clock_start -1 is not a time from year 1 to 9998")]
    [InlineData(",\"device_id\":\"0123\\n\"}", "damaged: its header's device_id is not one spindle makes (32 hex digits)")]
    [InlineData(",\"mode\":\"phone\"}", "damaged: its header lacks the kind of run, the scene or the preferences")]
    [InlineData(",\"settings\":{\"package_id\":\"a\\ud800\"}}", "damaged: its header's $.settings.package_id is not valid text (a lone surrogate)")]
    [InlineData(",\"ads_sandbox\":\"\\udfff\"}", "damaged: its header's $.ads_sandbox is not valid text (a lone surrogate)")]
    public void A_header_with_a_value_no_run_could_have_is_refused(string tail, string message)
    {
        var e = Assert.Throws<RecordingException>(() => RecordedRun.FromJson(Start + tail));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Generated_headers_read_or_are_refused_as_damaged_never_thrown_otherwise()
    {
        var valid = Start + ""","clock_start":638000000000000000,"settings":{"config_server":""},"ads_sandbox":"{}","ad_config_file":"a.json","ad_config":"{\"placeList\":[]}"}""";
        // Only a refusal marked as damaged is swallowed; another exception type or message escapes
        // the lambda and fails the sample.
        HostileText.Texts(valid).Sample(text =>
        {
            try
            {
                var run = RecordedRun.FromJson(text);
                // A text that reads must still give a clock from 0 to MaxClockStart. The plain
                // Exception is not caught by the filter below.
                if (run.ClockStart < 0 || run.ClockStart > RecordedRun.MaxClockStart) throw new Exception("a clock past its bound");
            }
            catch (RecordingException e) when (e.Message.StartsWith("damaged: ", StringComparison.Ordinal)) { }
        }, iter: 500, threads: 1);
    }

    [Fact]
    public void A_header_from_the_clock_of_a_run_reads_back_with_its_advert_configuration()
    {
        var run = RecordedRun.FromJson(Start + ""","clock_start":638000000000000000,"device_id":"0123456789abcdef0123456789abcdef","ad_config_file":"my.json","ad_config":"{}"}""");
        // The recorded file name gains " (as recorded)" while the text stays as it was; a header
        // without these fields gives null.
        Assert.Equal(new Spindle.Platform.Services.ReplacedText("my.json (as recorded)", "{}"), run.RecordedAdConfig);
        Assert.Null(RecordedRun.FromJson(Start + "}").RecordedAdConfig);
    }
}
