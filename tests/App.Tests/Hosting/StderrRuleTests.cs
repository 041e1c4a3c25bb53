/*
 * Checks which log lines reach standard error, first by asking StderrRule about single lines and
 * then by running the real program headless. The process test makes adverts fail to fill, then
 * compares standard error with the log file, once plain and once with --verbose. Both runs share
 * one data directory, so the log of the first is read before the second starts.
 */
using App.Tests.Cli;
using Spindle.App.Hosting;
using Spindle.Platform.Services;

namespace App.Tests.Hosting;

/// <summary>Standard error carries the app's own warnings and errors; the rest of the log stays in the log file.</summary>
public sealed class StderrRuleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the cases do not share a directory.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "spindle-stderr-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The rule cases never create the directory; the DirectoryNotFoundException this raises is
        // an IOException and is swallowed.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Severity alone does not decide: an error that starts with QORVMSG and warnings that start
    /// with raylib: or ALSA: stay hidden.
    /// </summary>
    [Theory]
    [InlineData(LogSeverity.Warning, "no audio device is available; the game runs silently", true)]
    [InlineData(LogSeverity.Error, "packaged file adcfg.json is broken: $.adList: missing", true)]
    [InlineData(LogSeverity.Info, "random seed 5", false)]
    [InlineData(LogSeverity.Error, "QORVMSG AdvertPlacement adver  placement levelend_it onAdError No fill", false)]
    [InlineData(LogSeverity.Info, "QORVMSG AdvertManager Init config by {\\n  \"vendorList\": []}", false)]
    [InlineData(LogSeverity.Warning, "raylib: AUDIO: Failed to initialize playback device", false)]
    [InlineData(LogSeverity.Warning, "ALSA: cannot find card '…' (parse_card)", false)]
    public void Only_the_apps_own_warnings_and_errors_reach_standard_error(LogSeverity severity, string line, bool shown) =>
        Assert.Equal(shown, StderrRule.Shows(severity, line));

    [Fact]
    public void A_run_without_fills_leaves_standard_error_empty_and_the_log_whole_unless_verbose()
    {
        // The sandbox file lies beside the data directory, not in it, so Dispose does not remove
        // it and the finally block has to.
        var sandbox = Path.Combine(_data + "-ads.json");
        Directory.CreateDirectory(_data);
        File.WriteAllText(sandbox, """{"defaults":{"fillRate":0}}""");
        try
        {
            var run = SpindleProcess.Run("--headless", "--frames", "300", "--seed", "2", "--ads-sandbox", sandbox, "--data-dir", _data);
            Assert.Equal(0, run.Code);
            Assert.Equal("", run.Err);
            var log = File.ReadAllText(Path.Combine(_data, "logs", "spindle.log"));
            Assert.Contains("No fill", log);
            Assert.Contains("Init config by", log);

            var verbose = SpindleProcess.Run("--headless", "--frames", "300", "--seed", "2", "--ads-sandbox", sandbox, "--data-dir", _data, "--verbose");
            Assert.Contains("[error] QORVMSG ", verbose.Err);
            Assert.Contains("[info] random seed 2", verbose.Err);
        }
        finally
        {
            File.Delete(sandbox);
        }
    }
}
