/*
 * Checks that AlsaErrorLog.Format turns a printf-style format into one line: complete conversions
 * become …, %% becomes %, unfinished ones such as %.q stay, and a trailing newline, null function
 * or zero error adds nothing.
 */
using Spindle.Platform.Host;

namespace Rendering.Tests;

public class AlsaErrorLogTests
{
    [Theory]
    [InlineData("parse_card", "cannot find card '%s'", 0, "ALSA: cannot find card '…' (parse_card)")]
    [InlineData("snd_pcm_open_noupdate", "Unknown PCM %s\n", -2, "ALSA: Unknown PCM … (snd_pcm_open_noupdate): error -2")]
    [InlineData(null, "%-5.2ld%% done at %p", 0, "ALSA: …% done at …")]
    [InlineData("f", "%*.*s|%05.3f|%lld|%hhx|%zu|%0%|100%|%.q|%hh|%5", 0, "ALSA: …|…|…|…|…|…|100%|%.q|%hh|%5 (f)")]
    public void A_library_message_becomes_one_line_with_its_arguments_left_out(string? function, string format, int error, string line) =>
        Assert.Equal(line, AlsaErrorLog.Format(function, format, error));
}
