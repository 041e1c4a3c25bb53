using System.Text.RegularExpressions;
using Spindle.App;
using Spindle.Tools.Output;
using Spindle.Tools.Simulate;

namespace Tools.Tests.Simulate;

/// <summary>`spindle simulate` with real worker processes on a small fixture, its refusals and its failed workers.</summary>
public sealed partial class SimulateRunTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // Admob always fills, TopOn never does; both with an eCPM
    private const string Sandbox = """
        {"defaults":{"errorRate":0,"latency":[0.1,0.5],"autoCloseSeconds":1},
         "networks":{"Admob":{"fillRate":1,"ecpm":20},"TopOn":{"fillRate":0,"ecpm":5}}}
        """;

    private static string Config(params string[] units) => $$"""
        {"vendorList":[{"name":"Admob","appid":"ca-app-pub-0000000000000000~1000000001"},
                       {"name":"TopOn","appid":"a5f1c0e7d3b2a1|9c4e7a1f03b5d8e26a7c4f1e0b9d3a58"}],
         "placeList":[{"name":"levelend_it","type":"Interstitial","playModel":"Priority","launchTime":0,"show":true,
                       "adList":[{{string.Join(",", units)}}]}]}
        """;

    private const string TopOnUnit = """{"source":"TopOn","adid":"t1","loadSecond":0,"showTimes":1}""";
    private const string AdmobUnit = """{"source":"Admob","adid":"a1","loadSecond":0,"showTimes":1}""";

    private string Write(string name, string text)
    {
        var path = _folder.File(name);
        File.WriteAllText(path, text);
        return path;
    }

    private static (int Code, string Out, string Err) Spindle(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = AppMain.Run(args, stdout, stderr);
        return (code, stdout.ToString().Replace("\r", ""), stderr.ToString().Replace("\r", ""));
    }

    [GeneratedRegex(@"\s{2,}")]
    private static partial Regex Gap();

    /// <summary>The rows of the plain table under <paramref name="title"/>, by figure name ("shows Admob" for a network's row under "shows").</summary>
    private static Dictionary<string, string[]> Table(string output, string title)
    {
        var rows = new Dictionary<string, string[]>();
        string figure = "";
        foreach (var line in output.Split('\n').SkipWhile(l => !l.StartsWith(title, StringComparison.Ordinal)).Skip(2).TakeWhile(l => l.Length > 0))
        {
            var cells = Gap().Split(line.Trim());
            if (line.StartsWith(' ')) rows[$"{figure} {cells[0]}"] = cells[1..];
            else rows[figure = cells[0]] = cells[1..];
        }
        return rows;
    }

    [Fact]
    public void Sessions_give_the_known_fill_and_revenue_of_each_configuration_and_repeat_exactly()
    {
        var topOnFirst = Write("topon-first.json", Config(TopOnUnit, AdmobUnit));
        var topOnOnly = Write("topon-only.json", Config(TopOnUnit));
        var sandbox = Write("sandbox.json", Sandbox);
        var chart = _folder.File("charts/compare.png");
        string[] args = ["simulate", topOnFirst, topOnOnly, "--sessions", "2", "--levels", "1", "--seed", "3", "--ads-sandbox", sandbox, "--chart", chart];

        var (code, output, error) = Spindle(args);
        Assert.True(code == 0, output + error);
        Assert.Contains("2 sessions of 1 level each, seeds 3 to 4", output);

        // every level end finds Admob ready behind the TopOn unit that never fills, the last level's advert included
        var first = Table(output, "topon-first.json: 2 sessions of 1 level, seeds 3 to 4");
        Assert.Equal(["2"], first["sessions"]);
        Assert.Equal(["0"], first["failed sessions"]);
        Assert.Equal(["2"], first["level completions"]);
        Assert.Equal(["2"], first["level-end opportunities"]);
        Assert.Equal(["2", "2", "0"], first["shows"]);
        Assert.Equal(["100.0%", "100.0%", "0.0%"], first["fill rate (shows per opportunity)"]);
        Assert.Equal(["1.00", "1.00", "0.00"], first["ads per session"]);
        Assert.Equal(["0.040", "0.040", "0.000"], first["estimated revenue"]);
        Assert.Equal(first["load errors"][2], first["loads started"][2]);

        var second = Table(output, "topon-only.json: 2 sessions of 1 level, seeds 3 to 4");
        Assert.Equal(["2"], second["level-end opportunities"]);
        Assert.Equal(["0", "0", "0"], second["shows"]);
        Assert.Equal(["0.0%", "0.0%", "0.0%"], second["fill rate (shows per opportunity)"]);
        Assert.Equal(["-", "-", "-"], second["request to ready, median"]);

        var difference = Table(output, "difference: topon-only.json against topon-first.json");
        Assert.Equal(["2", "0", "-2 (-100.0%)"], difference["shows"]);
        Assert.Equal(["100.0%", "0.0%", "-100.0 pp"], difference["fill rate (shows per opportunity)"]);
        Assert.Equal(["0.040", "0.000", "-0.040 (-100.0%)"], difference["estimated revenue Admob"]);
        Assert.Contains("simulate: 4 sessions, 0 failed", output);
        Assert.Contains($"chart: {chart}", output);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(chart)[..4]);

        Assert.Equal(output, Spindle(args).Out);
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        // an advert configuration whose placement has no ad list, and a sandbox with a negative eCPM
        { "other.json", """{"vendorList":[],"placeList":[{"name":"levelend_it","type":"Interstitial","playModel":"Priority","launchTime":0,"show":true}]}""" },
        { "sandbox.json", """{"networks":{"Admob":{"ecpm":-1}}}""" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_configuration_or_sandbox_is_refused_with_the_lines_of_check_and_nothing_is_played(string name, string text)
    {
        var config = Write("adcfg.json", Config(AdmobUnit));
        var other = name == "other.json" ? Write(name, text) : Write("other.json", Config(TopOnUnit));
        var sandbox = name == "sandbox.json" ? Write(name, text) : Write("sandbox.json", Sandbox);
        var terminalOut = new StringWriter();
        var terminalErr = new StringWriter();
        var plan = new SimulationPlan([config, other], 2, 1, 1, sandbox, 2, TimeSpan.FromSeconds(5));

        // a worker would fail to start and be listed: none is
        int code = Simulation.Run(plan, null, new Terminal(terminalOut, terminalErr, false), new SpindleCommand(_folder.File("no-such-program"), []),
            AppFiles.Readers);

        Assert.Equal(1, code);
        Assert.Equal("", terminalOut.ToString());
        var check = Spindle("check", "--kind", "adcfg", config, other, "--kind", "adsandbox", sandbox);
        Assert.Equal(1, check.Code);
        Assert.Equal(check.Out + "spindle simulate: refused: fix the problems above; no session was started\n", terminalErr.ToString().Replace("\r", ""));
    }

    public static TheoryData<string, string> BadWorkers => new()
    {
        { "sleep 30", "no answer within 1 s; stopped" },
        { "echo lost its way >&2; exit 3", "exit code 3, no summary line: lost its way" },
    };

    [Theory]
    [MemberData(nameof(BadWorkers))]
    public void A_worker_that_hangs_or_fails_is_reported_and_counted_and_the_others_go_on(string script, string failure)
    {
        var config = Write("adcfg.json", Config(AdmobUnit));
        var output = new StringWriter();
        var errors = new StringWriter();
        var plan = new SimulationPlan([config], 2, 1, 7, Write("sandbox.json", Sandbox), 2, TimeSpan.FromSeconds(1));

        int code = Simulation.Run(plan, null, new Terminal(output, errors, false), new SpindleCommand("sh", ["-c", script, "worker"]), AppFiles.Readers);

        Assert.Equal(1, code);
        var text = output.ToString().Replace("\r", "");
        var rows = Table(text, "adcfg.json: 2 sessions");
        Assert.Equal(["0"], rows["sessions"]);
        Assert.Equal(["2"], rows["failed sessions"]);
        Assert.Contains($"failed: adcfg.json session 1 (seed 7): {failure}", text);
        Assert.Contains($"failed: adcfg.json session 2 (seed 8): {failure}", text);
        Assert.Contains("simulate: 2 sessions, 2 failed", text);
        Assert.Contains($"simulate: adcfg.json session 2 (seed 8) failed: {failure}", errors.ToString());
    }

    [Theory]
    [InlineData("CONFIG: give one advert configuration, or two to compare")]
    [InlineData("c.json: at most two advert configurations are compared", "a.json", "b.json", "c.json")]
    [InlineData("--seed: the last session's seed 2147483648 is beyond 2147483647", "a.json", "--seed", "2147483647", "--sessions", "2")]
    [InlineData("--sessions: must be a whole number from 1 to 10000, not \"1000000000\"", "a.json", "--sessions", "1000000000")]
    [InlineData("--levels: must be a whole number from 1 to 1000, not \"5000\"", "a.json", "--levels", "5000")]
    [InlineData("--timeout: must be a number of seconds above 0, not \"1e308\" (exponents are not accepted: write the number in full)", "a.json", "--timeout", "1e308")]
    [InlineData("--timeout: must be at most 86400 seconds, not \"99999999999999999999\"", "a.json", "--timeout", "99999999999999999999")]
    public void Configurations_and_seeds_out_of_bounds_are_usage_errors(string problem, params string[] args)
    {
        var (code, output, error) = Spindle(["simulate", .. args]);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Equal($"spindle: {problem}\nsee spindle simulate --help", error.ReplaceLineEndings("\n").TrimEnd());
    }
}
