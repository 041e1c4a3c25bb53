/*
 * Checks the desktop host that the SDK calls for events, stored values, mail, sharing and
 * quitting. The constructor installs DesktopHostClass with a fake clipboard; the tests then call
 * the SDK's public methods, or the host by class and method name, and look at the files, opened
 * links, notices and log lines that result. ClipboardTool, which looks for a real copy program, is
 * tested by itself with a made-up environment.
 */
using System.Text.Json.Nodes;
using Qorv;
using Sdk.Tests.Support;
using Spindle.App.HostLayer;
using Spindle.Platform.Services;

namespace Sdk.Tests;

[Collection(SdkCollection.Name)]
public sealed class DesktopHostTests : IDisposable
{
    /// <summary>
    /// The environment must not install its own host, because the constructor installs one with the
    /// fake clipboard.
    /// </summary>
    private readonly SdkEnv _env = new(installHost: false);
    private readonly List<string> _copied = new();
    private readonly DesktopHostClass _host;
    private (bool, string) _copyResult = (true, "");

    public DesktopHostTests()
    {
        // The function reads _copyResult at each call, so a test can make copying fail after the
        // host is installed.
        _host = DesktopHostClass.Install(_env.Hosts, _env.Services, text => { _copied.Add(text); return _copyResult; });
    }

    public void Dispose() => _env.Dispose();

    private string DataFile(string relative) => Path.Combine(_env.Data.Path, relative);

    [Fact]
    public void Reported_events_are_appended_as_json_lines_with_parsed_fields()
    {
        QORVReport.reportLevel("3", "1", "5230", "");
        QORVReport.reportEvent("ADSHOW_levelend_it_show", null);
        var lines = File.ReadAllLines(DataFile("analytics/events.jsonl"));
        Assert.Equal(2, lines.Length);
        var first = JsonNode.Parse(lines[0])!.AsObject();
        Assert.Equal("umeng", (string?)first["vendor"]);
        Assert.Equal("um_plus_game_level", (string?)first["event"]);
        // The flat text joins name and value with a comma and pairs with a bar. An empty value
        // keeps its comma, and fields must still show it as an empty string.
        Assert.Equal("reporter,unity|game_level,3|game_status,1|game_duration,5230|game_user_level,", (string?)first["params"]);
        Assert.Equal("""{"reporter":"unity","game_level":"3","game_status":"1","game_duration":"5230","game_user_level":""}""",
            first["fields"]!.ToJsonString());
        Assert.True(DateTimeOffset.TryParse((string?)first["time"], out var t));
        // The time comes from the test clock. DateTime drops the offset, so the clock reading is
        // compared and not the moment in UTC.
        Assert.Equal(new DateTime(_env.Clock.NowTicks), t.DateTime);
    }

    [Fact]
    public void Hostile_parameter_text_stays_on_one_line()
    {
        // Line breaks in names and values must be escaped in the JSON, or one event would take up
        // several lines and break readers that go line by line.
        QORVReport.reportEvent("e\nvil", new() { ["k\n\"x"] = "v\r\n{}" });
        var lines = File.ReadAllLines(DataFile("analytics/events.jsonl"));
        var line = Assert.Single(lines);
        Assert.Equal("e\nvil", (string?)JsonNode.Parse(line)!["event"]);
    }

    [Fact]
    public void Configuration_and_run_count_are_kept_in_the_data_folder()
    {
        QORVManager.setAppRunCount(12);
        Assert.Equal(12, _host.AppRunCount);
        Assert.Equal("12", File.ReadAllText(DataFile("host/appruncount")));
        _env.Hosts.CallStatic(DesktopHostClass.ClassName, "setGBConfig", null, """{"a":1}""");
        Assert.Equal("""{"a":1}""", File.ReadAllText(DataFile("host/gbconfig.json")));
        // No temporary file may be left beside the stored ones after the writes.
        Assert.Empty(Directory.GetFiles(DataFile("host"), "*.tmp*"));
    }

    /// <summary>
    /// The @ of the address stays as it is, but a question mark in it becomes %3F, so text in the
    /// address cannot add header fields to the link. Null parts are left out, and a null address
    /// still gives a usable link with an empty recipient.
    /// </summary>
    [Theory]
    [InlineData("team@spindle.example", "Feedback", null, "mailto:team@spindle.example?subject=Feedback")]
    [InlineData("a b@x.y", "Hi & bye?", "line1\nline2", "mailto:a%20b@x.y?subject=Hi%20%26%20bye%3F&body=line1%0Aline2")]
    [InlineData(null, "意见反馈", null, "mailto:?subject=%E6%84%8F%E8%A7%81%E5%8F%8D%E9%A6%88")]
    [InlineData("x@y.z?cc=evil@z", null, null, "mailto:x@y.z%3Fcc%3Devil@z")]
    public void Mail_opens_an_escaped_mailto_link(string? address, string? subject, string? body, string expected)
    {
        QORVManager.mailString(address, subject, body);
        Assert.Equal([expected], _env.App.Opened);
    }

    [Fact]
    public void Share_copies_subject_and_body_and_shows_a_notice()
    {
        QORVManager.shareString("Spindle", "Play it");
        Assert.Equal(["Spindle\nPlay it"], _copied);
        // TryTake removes the notice, so the second one taken below belongs to the second share.
        Assert.True(_env.Services.Toasts.TryTake(out var copied));
        Assert.Equal(new Toast(LinkNotices.Copied, "Spindle"), copied);
        // nothing to copy with: the notice holds the text to share by hand
        _copyResult = (false, "no clipboard tool present (install xclip or wl-copy)");
        QORVManager.shareString("Spindle", "Play it");
        Assert.Contains(_env.Lines(LogSeverity.Warning), l => l.Contains("no clipboard tool present"));
        Assert.True(_env.Services.Toasts.TryTake(out var failed));
        Assert.Equal(new Toast(LinkNotices.NotCopied, "Spindle\nPlay it"), failed);
    }

    [Fact]
    public void Quit_ends_the_app_and_bad_arguments_are_ignored()
    {
        _env.Hosts.CallStatic(DesktopHostClass.ClassName, "setAppRunCount", null, "seven");
        // The argument list holds one null, so the call reaches the host with a missing event
        // name. Each of the two bad calls must log one error and change nothing.
        _env.Hosts.CallStatic(DesktopHostClass.ClassName, "reportEvent", [null]);
        Assert.Null(_host.AppRunCount);
        Assert.Equal(2, _env.Lines(LogSeverity.Error).Count());
        Assert.False(_env.App.QuitRequested);
        QORVManager.CallQuit("Menu");
        Assert.True(_env.App.QuitRequested);
    }

    [Fact]
    public void Clipboard_tool_is_found_on_the_path_only()
    {
        var dir = Path.Combine(_env.Data.Path, "bin");
        Directory.CreateDirectory(dir);
        // The lookup answers only for PATH, so tools installed on the test machine cannot affect
        // the result.
        Assert.Null(new ClipboardTool(v => v == "PATH" ? dir : null).Find());
        Assert.False(new ClipboardTool(v => v == "PATH" ? dir : null).Copy("x", out var problem));
        Assert.Contains("no clipboard tool", problem);
        // An empty file is enough, since Find goes by the name in the folder. Copy is not called
        // after this, as it would have to run the file.
        File.WriteAllText(Path.Combine(dir, "xclip"), "");
        Assert.Equal(["-selection", "clipboard"], new ClipboardTool(v => v == "PATH" ? dir : null).Find()!.Value.Args);
    }
}
