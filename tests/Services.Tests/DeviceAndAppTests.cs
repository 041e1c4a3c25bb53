/*
 * Tests the desktop platform services: language detection, the stored device id, the data folder,
 * opening links and the log sinks. Services are built directly, with environment lookups passed in
 * as functions and log lines caught by a sink, so results do not depend on the machine's settings.
 * Files go to a temporary folder that is removed after each test case. The tests that start a link
 * opener write small shell scripts to act as it, and return early on Windows.
 */
using Spindle.Platform.Services;

namespace Services.Tests;

public sealed class DeviceAndAppTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Codeset and modifier, the parts after \".\" and \"@\", do not affect the result. For Chinese
    /// the region decides: TW and HK give traditional, while SG, CN and a bare \"zh\" give
    /// simplified. C, POSIX, unknown codes and empty text give \"Unknown\".
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData("zh_SG", "ChineseSimplified")]
    [InlineData("zh", "ChineseSimplified")]
    [InlineData("zh_TW.UTF-8", "ChineseTraditional")]
    [InlineData("zh_HK.Big5", "ChineseTraditional")]
    [InlineData("en_US.UTF-8", "English")]
    [InlineData("en", "English")]
    [InlineData("de_DE@euro", "German")]
    [InlineData("ja_JP.UTF-8", "Japanese")]
    [InlineData("C.UTF-8", "Unknown")]
    [InlineData("POSIX", "Unknown")]
    [InlineData("xx_YY", "Unknown")]
    [InlineData("", "Unknown")]
    public void Locale_names_map_to_system_languages(string locale, string language) =>
        Assert.Equal(language, SystemLanguageNames.FromLocale(locale));

    /// <summary>
    /// An empty variable counts as unset: with LC_ALL empty, \"de_DE\" in LC_MESSAGES decides and
    /// LANG is not used.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE", "en_US", "French")]
    [InlineData("", "de_DE", "en_US", "German")]
    [InlineData(null, null, "zh_TW", "ChineseTraditional")]
    [InlineData(null, null, null, "Unknown")]
    public void The_first_non_empty_of_LC_ALL_LC_MESSAGES_LANG_decides(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguageNames.FromEnvironment(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Language_override_wins_and_the_device_id_is_kept_in_the_data_folder()
    {
        var log = new PlatformLog();
        var folder = new DataFolder(_dir.Path);
        // The override \"zh\" must beat the environment, which answers en_US for any variable
        // asked.
        var first = new DeviceInfo(folder, log, "1.2.3", "com.x", "zh", _ => "en_US.UTF-8");
        Assert.Equal("ChineseSimplified", first.SystemLanguage);
        Assert.Equal(("1.2.3", "com.x", PlatformKind.Desktop), (first.AppVersion, first.PackageId, first.Platform));
        var id = first.DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // A second instance on the same folder gets the same id although version, package and
        // environment differ, so the id comes from the file and not from these values.
        Assert.Equal(id, new DeviceInfo(folder, log, "1", "p", environment: _ => null).DeviceId);

        // Unusable content leads to a new id, which is also written back; otherwise the device
        // would change its id at every start.
        File.WriteAllText(_dir.File(DeviceInfo.DeviceIdFile), "not an id");
        var replaced = new DeviceInfo(folder, log, "1", "p").DeviceId;
        Assert.NotEqual(id, replaced);
        Assert.Equal(replaced, File.ReadAllText(_dir.File(DeviceInfo.DeviceIdFile)).Trim());

        // Setting the length makes a file of 1 GiB without writing that much data. The stream is
        // closed before DeviceInfo opens the file, and the expected warning is about size rather
        // than content.
        using (var f = new FileStream(_dir.File(DeviceInfo.DeviceIdFile), FileMode.Create)) f.SetLength(1L << 30);
        var sink = new CapturingLogSink();
        var fresh = new DeviceInfo(folder, new PlatformLog(sink), "1", "p").DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", fresh);
        Assert.Contains("larger than", Assert.Single(sink.Lines).Message);
        Assert.Equal(fresh, File.ReadAllText(_dir.File(DeviceInfo.DeviceIdFile)).Trim());
    }

    /// <summary>
    /// A valid id is exactly 32 lower-case hex digits, with surrounding white space such as the
    /// final newline ignored. Upper-case digits, 31 digits and 33 digits are each refused.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef\n", true)]
    [InlineData("not an id", false)]
    [InlineData("", false)]
    [InlineData("0123456789ABCDEF0123456789ABCDEF", false)]
    [InlineData("0123456789abcdef0123456789abcde", false)]
    [InlineData("0123456789abcdef0123456789abcdef0", false)]
    public void A_stored_device_id_is_kept_only_when_valid_and_a_bad_one_is_replaced_with_a_warning(string stored, bool kept)
    {
        var file = _dir.File(DeviceInfo.DeviceIdFile);
        File.WriteAllText(file, stored);
        var sink = new CapturingLogSink();
        var id = new DeviceInfo(new DataFolder(_dir.Path), new PlatformLog(sink), "1", "p").DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // Compared with the trimmed text, since the valid sample ends in a newline that is not
        // part of the id.
        Assert.Equal(kept, id == stored.Trim());
        if (kept)
        {
            // A kept id logs nothing; the checks below apply only to a replaced one.
            Assert.Empty(sink.Lines);
            return;
        }
        var warning = Assert.Single(sink.Lines);
        Assert.Equal(LogSeverity.Warning, warning.Severity);
        Assert.Equal($"device id file {Path.Combine(_dir.Path, DeviceInfo.DeviceIdFile)} holds no valid id; making a new one", warning.Message);
        Assert.Equal(id, File.ReadAllText(file).Trim());
    }

    [Fact]
    public void Data_folder_defaults_to_the_xdg_data_home_then_the_home_folder()
    {
        // Here both variables have a value, and XDG_DATA_HOME wins over HOME.
        Assert.Equal("/x/data/spindle", DataFolder.DefaultPath(k => k == "XDG_DATA_HOME" ? "/x/data" : "/home/u"));
        Assert.Equal("/home/u/.local/share/spindle", DataFolder.DefaultPath(k => k == "HOME" ? "/home/u" : null));
        // XDG_DATA_HOME is \"relative\" here. A path that is not absolute is ignored, and HOME is
        // used as if the variable were unset.
        Assert.Equal("/home/u/.local/share/spindle", DataFolder.DefaultPath(k => k == "HOME" ? "/home/u" : "relative"));
        var folder = new DataFolder(_dir.Path);
        // The folder Qorv does not exist yet, so WriteFile has to create it. Exists answers true
        // for a folder as well as for a file.
        folder.WriteFile("Qorv/cfg.json", [1, 2, 3]);
        Assert.True(folder.Exists("Qorv"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(_dir.File("Qorv/cfg.json")));
    }

    [Theory]
    [InlineData("https://example.com/a?b=c", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:someone@example.com?subject=hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData("https://example.com/\n--help", false)]
    [InlineData("https://example.com/a\tb", false)]
    [InlineData("https://example.com/\u0000", false)]
    [InlineData("https://example.com/\u007f", false)]
    [InlineData("mailto:me@example.com\r\nBcc: you@example.com", false)]
    public void Only_http_https_and_mailto_links_are_opened(string url, bool allowed)
    {
        var sink = new CapturingLogSink();
        // With openLinks false an accepted link is still recorded in OpenedLinks, so the decision
        // can be checked without starting a browser.
        var app = new DesktopAppControl(new PlatformLog(sink), openLinks: false);
        app.OpenUrl(url);
        Assert.Equal(allowed, app.OpenedLinks.Contains(url));
        // Each call logs exactly one line, Info for an accepted link and Error for a refused one.
        Assert.Equal(allowed ? LogSeverity.Info : LogSeverity.Error, Assert.Single(sink.Lines).Severity);
        Assert.False(app.QuitRequested);
        app.Quit();
        Assert.True(app.QuitRequested);
    }

    /// <summary>
    /// The address is checked after percent-decoding: \"spindle%20example.com\" is reported as
    /// \"spindle example.com\". U+0085 lies outside ASCII but still counts as a control character.
    /// </summary>
    [Theory]
    [InlineData("mailto:me@spindle%20example.com?subject=Feedback", "the mail address \"me@spindle example.com\" is not valid: \"spindle example.com\" after the \"@\" is not a domain name")]
    [InlineData("mailto:me@spindle!.com", "\"spindle!.com\" after the \"@\" is not a domain name")]
    [InlineData("mailto:me@", "the mail address \"me@\" has nothing after the \"@\"")]
    [InlineData("ftp://example.com", "only http, https and mailto links are opened")]
    [InlineData("https://example.com/\u0085x", "the link holds control characters")]
    public void A_refused_link_says_what_is_wrong_with_it(string url, string reason)
    {
        var sink = new CapturingLogSink();
        new DesktopAppControl(new PlatformLog(sink), openLinks: false).OpenUrl(url);
        var line = Assert.Single(sink.Lines);
        Assert.Equal(LogSeverity.Error, line.Severity);
        Assert.Contains(reason, line.Message);
        // The mailto scheme is allowed, so the message must name the fault in the address and not
        // blame the scheme.
        if (url.StartsWith("mailto:", StringComparison.Ordinal)) Assert.DoesNotContain("only http", line.Message);
    }

    [Fact]
    public void The_opener_gets_the_link_as_one_argument()
    {
        // /bin/echo stands in for xdg-open: a link with shell characters must arrive unchanged as argv[1]
        var script = _dir.File("opener.sh");
        var output = _dir.File("args.txt");
        // The script writes its argument count and then its first argument. Had a shell split or
        // expanded the link on the way, the count or the text would differ.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{output}'\n");
        // Windows has no /bin/sh, and SetUnixFileMode is not supported there.
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var app = new DesktopAppControl(new PlatformLog(), opener: script);
        // Command substitution, \"&\", backticks and \";\" would all act if the link passed
        // through a shell.
        var link = "https://example.com/?q=$(touch /tmp/x)&a=`id`;b";
        app.OpenUrl(link);
        // the opener runs on its own: wait (a few seconds at most) until it has written both lines
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!(File.Exists(output) && File.ReadAllLines(output).Length >= 2) && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.True(File.Exists(output), "the opener did not run within 5 s");
        Assert.Equal(["1", link], File.ReadAllLines(output));
    }

    /// <summary>
    /// Exit code 0 means opened, and 3 means the opener found nothing to use. A null opener leaves
    /// the path pointing at no file, which reads as not installed. The ftp case has a working
    /// opener, so its refusal comes from the link check.
    /// </summary>
    [Theory]
    [InlineData("exit 0", "https://example.com/p", true, null)]
    [InlineData("exit 3", "https://example.com/p", false, "found nothing to open it with")]
    [InlineData(null, "mailto:me@example.com", false, "is not installed")]
    [InlineData("exit 0", "ftp://example.com", false, "only http, https and mailto")]
    public void Each_link_reports_whether_it_opened_and_why_not(string? opener, string url, bool opened, string? problem)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = _dir.File("no-such-opener");
        if (opener is not null)
        {
            path = _dir.File("opener-" + Guid.NewGuid().ToString("N") + ".sh");
            File.WriteAllText(path, "#!/bin/sh\n" + opener + "\n");
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // The outcome may arrive from another thread after OpenUrl has returned, so the test waits
        // on a blocking collection. The 30 s limit turns a missing callback into a failure instead
        // of a hang.
        var outcomes = new System.Collections.Concurrent.BlockingCollection<LinkOutcome>();
        new DesktopAppControl(new PlatformLog(), opener: path, outcome: outcomes.Add).OpenUrl(url);
        Assert.True(outcomes.TryTake(out var outcome, TimeSpan.FromSeconds(30)), "no outcome within 30 s");
        Assert.Equal((url, opened), (outcome.Url, outcome.Opened));
        if (problem is null) Assert.Null(outcome.Problem);
        else Assert.Contains(problem, outcome.Problem);
    }

    [Fact]
    public void Log_sinks_write_one_line_per_message_with_severity()
    {
        var err = new StringWriter();
        // The block closes the file sink before the file is read back below.
        using (var file = new FileLogSink(_dir.Path))
        {
            var log = new PlatformLog(new StderrLogSink(err), file);
            log.Error("two\nlines");
            log.Warning("careful\r\nunit \u0000id\r\t\u001b[2J\u0085\u2028");
            log.Info("fine");
        }
        const string escaped = "[warning] careful\\nunit \\u0000id\\n\\t\\u001b[2J\\u0085\\u2028";
        Assert.Equal(["[error] two\\nlines", escaped, "[info] fine"], err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var lines = File.ReadAllLines(_dir.File(FileLogSink.RelativePath));
        Assert.Equal(3, lines.Length);
        // The file sink puts local time with milliseconds and UTC offset before the text; the
        // stderr lines above have no such prefix.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d \[error\] two\\nlines$", lines[0]);
        Assert.EndsWith(" " + escaped, lines[1]);
        Assert.EndsWith(" [info] fine", lines[2]);
    }
}
