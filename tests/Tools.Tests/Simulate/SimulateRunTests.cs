/*
 * Runs the simulate command from its arguments to its exit code, tables, JSON and chart, and
 * checks them against results that can be worked out by hand. Most tests write small
 * configuration, sandbox and player files with `Write`, run the command in-process through
 * `Spindle`, and read the printed figures back with `Table` and `Values`. Tests that need a worker
 * of their own call `Simulation.Run` with a plan and a `SpindleCommand`. Fixed seeds, fill rates
 * of 0 or 1 and steady players keep the expected numbers exact. Exit code 1 stands for a refused
 * or failed study, 2 for wrong arguments.
 */
using System.Text.RegularExpressions;
using Spindle.App;
using Spindle.Tools.Output;
using Spindle.Tools.Simulate;

namespace Tools.Tests.Simulate;

/// <summary>`spindle simulate` with real worker processes on a small fixture, its refusals and its failed workers.</summary>
public sealed partial class SimulateRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not share this folder
    /// and may reuse file names such as sandbox.json.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // Admob always fills, TopOn never does; both with an eCPM
    private const string Sandbox = """
        {"defaults":{"errorRate":0,"latency":[0.1,0.5],"autoCloseSeconds":1},
         "networks":{"Admob":{"fillRate":1,"ecpm":20},"TopOn":{"fillRate":0,"ecpm":5}}}
        """;

    /// <summary>
    /// The units are JSON objects joined in the order given. With the play model Priority that
    /// order decides who is asked first, so `Config(TopOnUnit, AdmobUnit)` puts Admob behind TopOn.
    /// </summary>
    private static string Config(params string[] units) => $$"""
        {"vendorList":[{"name":"Admob","appid":"ca-app-pub-0000000000000000~1000000001"},
                       {"name":"TopOn","appid":"a5f1c0e7d3b2a1|9c4e7a1f03b5d8e26a7c4f1e0b9d3a58"}],
         "placeList":[{"name":"levelend_it","type":"Interstitial","playModel":"Priority","launchTime":0,"show":true,
                       "adList":[{{string.Join(",", units)}}]}]}
        """;

    private const string TopOnUnit = """{"source":"TopOn","adid":"t1","loadSecond":0,"showTimes":1}""";
    private const string AdmobUnit = """{"source":"Admob","adid":"a1","loadSecond":0,"showTimes":1}""";

    /// <summary>
    /// The file name matters beyond the disk: the tables and failure lines name a configuration by
    /// it, so the expected titles below depend on it.
    /// </summary>
    private string Write(string name, string text)
    {
        var path = _folder.File(name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Carriage returns are removed so that expected texts written with \n also hold on Windows.
    /// </summary>
    private static (int Code, string Out, string Err) Spindle(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = AppMain.Run(args, stdout, stderr);
        return (code, stdout.ToString().Replace("\r", ""), stderr.ToString().Replace("\r", ""));
    }

    /// <summary>
    /// Columns are at least two spaces apart, while names and cells such as "failed sessions" or "2
    /// (2–2)" contain single spaces and must stay whole.
    /// </summary>
    [GeneratedRegex(@"\s{2,}")]
    private static partial Regex Gap();

    /// <summary>The rows of the plain table under <paramref name="title"/>, by figure name ("shows Admob" for a network's row under "shows").</summary>
    private static Dictionary<string, string[]> Table(string output, string title)
    {
        // Skips to the title, drops it and the heading line, and reads up to the first blank line.
        // A title that is not found leaves the dictionary empty, so the failure then shows up as a
        // missing key in the test.
        var rows = new Dictionary<string, string[]>();
        string figure = "";
        foreach (var line in output.Split('\n').SkipWhile(l => !l.StartsWith(title, StringComparison.Ordinal)).Skip(2).TakeWhile(l => l.Length > 0))
        {
            var cells = Gap().Split(line.Trim());
            // An indented line belongs to the last figure read: "  Admob" below "shows" is stored
            // as "shows Admob". The other branch sets `figure` while storing its row, so the order
            // of the lines matters.
            if (line.StartsWith(' ')) rows[$"{figure} {cells[0]}"] = cells[1..];
            else rows[figure = cells[0]] = cells[1..];
        }
        return rows;
    }

    // players who play exactly the levels asked for, never die and never leave early
    private const string SteadyPlayers = """
        {"sessionLevels":[1,1000],"deathChance":0,"quitAfterDeath":0,"quitAfterAdvert":0,"quitGrowthPerAdvert":0}
        """;

    /// <summary>The value of each cell of a row, without its interval.</summary>
    private static string[] Values(string[] cells) => cells.Select(c => c.Split(" (")[0]).ToArray();

    [Fact]
    public void Sessions_give_the_known_fill_and_revenue_of_each_configuration_with_intervals_and_repeat_exactly()
    {
        // Both files share the TopOn unit that never fills; only the first has Admob to fall back
        // on. The whole difference between them therefore comes from Admob.
        var topOnFirst = Write("topon-first.json", Config(TopOnUnit, AdmobUnit));
        var topOnOnly = Write("topon-only.json", Config(TopOnUnit));
        var sandbox = Write("sandbox.json", Sandbox);
        var chart = _folder.File("charts/compare.png");
        string[] args = ["simulate", topOnFirst, topOnOnly, "--sessions", "2", "--levels", "1", "--seed", "3", "--ads-sandbox", sandbox,
            "--players", Write("players.json", SteadyPlayers), "--chart", chart];

        // Two sessions from seed 3 use seeds 3 and 4, and both configurations play the same two,
        // which is what allows the pairing further down.
        var (code, output, error) = Spindle(args);
        Assert.True(code == 0, output + error);
        Assert.Contains("2 sessions of up to 1 level, seeds 3 to 4", output);

        // every level end finds Admob ready behind the TopOn unit that never fills, the last level's advert included
        var first = Table(output, "topon-first.json: 2 sessions, seeds 3 to 4");
        // Figures that are not split by network leave their other columns blank, and trimming the
        // line removes those, so one cell remains.
        Assert.Equal(["2"], first["sessions"]);
        Assert.Equal(["0"], first["failed sessions"]);
        // Both sessions complete one level, so any resampling of them gives 2 again and the
        // interval has no width.
        Assert.Equal(["2 (2–2)"], first["level completions"]);
        Assert.Equal(["2"], Values(first["level-end opportunities"]));
        // The columns are all networks, Admob and TopOn, in that order.
        Assert.Equal(["2", "2", "0"], Values(first["shows"]));
        Assert.Equal(["100.0% (100.0–100.0)", "100.0% (100.0–100.0)", "0.0% (0.0–0.0)"], first["fill rate (shows per opportunity)"]);
        // Only the TopOn cell is pinned; the slice leaves out the total and Admob.
        Assert.Equal(["0.0%"], Values(first["request fill rate (fills per request)"])[2..]);
        Assert.Equal(["1.00", "1.00", "0.00"], Values(first["ads per session"]));
        // An eCPM is revenue per thousand shows: 2 shows x 20 / 1000 = 0.040.
        Assert.Equal(["0.040", "0.040", "0.000"], Values(first["estimated revenue"]));
        Assert.Equal(["1.00 (1.00–1.00)"], first["levels per session"]);
        Assert.Equal(["0.0% (0.0–0.0)"], first["sessions that quit after an advert"]);
        // TopOn has a fill rate of 0, so each load it starts must end as a load error, however
        // many loads there were.
        Assert.Equal(Values(first["load errors"])[2], Values(first["loads started"])[2]);

        var second = Table(output, "topon-only.json: 2 sessions, seeds 3 to 4");
        Assert.Equal(["2"], Values(second["level-end opportunities"]));
        Assert.Equal(["0", "0", "0"], Values(second["shows"]));
        // Nothing ever became ready, so there is no waiting time to take a median of, and a dash
        // stands where a zero would mislead.
        Assert.Equal(["-", "-", "-"], second["request to ready, median"]);

        var difference = Table(output, "difference: topon-only.json against topon-first.json, paired over 2 seeds");
        // The cells are the first configuration, the second, second minus first, the interval and
        // whether it is significant. Here 0 - 2 = -2 on an interval that excludes 0, hence "yes".
        Assert.Equal(["2", "0", "-2 (-100.0%)", "-2 to -2", "yes"], difference["shows"]);
        // A difference between two percentages is given in percentage points, with no relative
        // change beside it.
        Assert.Equal(["100.0%", "0.0%", "-100.0 pp", "-100.0 to -100.0 pp", "yes"], difference["fill rate (shows per opportunity)"]);
        Assert.Equal(["0.040", "0.000", "-0.040 (-100.0%)", "-0.040 to -0.040", "yes"], difference["estimated revenue Admob"]);
        // Equal levels give a difference of 0 with 0 inside the interval, hence "no".
        Assert.Equal(["1.00", "1.00", "0.00", "0.00 to 0.00", "no"], difference["levels per session"]);
        Assert.Contains("simulate: 4 sessions, 0 failed", output);
        Assert.Contains($"chart: {chart}", output);
        // These are the first four bytes of the PNG signature, enough to tell that an image was
        // written and not text.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(chart)[..4]);

        // A second full run with the same arguments must print the same text, so nothing in the
        // output may depend on time or on the order in which workers finish.
        Assert.Equal(output, Spindle(args).Out);
    }

    /// <summary>
    /// `Single` throws when a figure and network pair is missing or occurs twice, so each lookup
    /// also checks that the row is unique.
    /// </summary>
    private static System.Text.Json.JsonElement Row(System.Text.Json.JsonDocument json, string figure, string network = "all") =>
        json.RootElement.GetProperty("comparison").EnumerateArray()
            .Single(r => r.GetProperty("figure").GetString() == figure && r.GetProperty("network").GetString() == network);

    [Fact]
    public void A_copy_differs_in_nothing_a_placement_that_never_shows_fills_significantly_less_and_three_shards_merge_into_the_whole()
    {
        var packaged = Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", "adcfg.json");
        var config = Write("adcfg.json", File.ReadAllText(packaged));
        // The same content under another name: with equal seeds both configurations must play
        // identical sessions.
        var copy = Write("adcfg-copy.json", File.ReadAllText(packaged));
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(packaged))!;
        // Turning the first placement off takes away its shows but not the opportunities, so shows
        // per opportunity falls.
        root["placeList"]![0]!["show"] = false;
        var silent = Write("adcfg-silent.json", root.ToJsonString());
        string[] common = ["--levels", "2", "--seed", "1"];

        var same = _folder.File("same.json");
        var run = Spindle(["simulate", config, copy, "--sessions", "6", "--json", same, .. common]);
        Assert.True(run.Code == 0, run.Out + run.Err);
        using (var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(same)))
        {
            var rows = json.RootElement.GetProperty("comparison").EnumerateArray().ToList();
            Assert.NotEmpty(rows);
            // Covers the whole comparison and not just revenue, since any significant row would
            // mean that equal input led to different sessions.
            Assert.All(rows, r => Assert.False(r.GetProperty("significant").GetBoolean(), r.ToString()));
            Assert.Equal(0, Row(json, "revenue per session").GetProperty("difference").GetDouble());
        }

        var whole = _folder.File("whole.json");
        run = Spindle(["simulate", config, silent, "--sessions", "6", "--json", whole, .. common]);
        Assert.True(run.Code == 0, run.Out + run.Err);
        using (var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(whole)))
        {
            var fill = Row(json, "fill rate (shows per opportunity)");
            Assert.True(fill.GetProperty("significant").GetBoolean());
            Assert.True(fill.GetProperty("b").GetDouble() < fill.GetProperty("a").GetDouble());
            // The difference is b minus a, so an upper bound below 0 puts the whole interval on
            // the side of a loss.
            Assert.True(fill.GetProperty("ci95_high").GetDouble() < 0);
        }

        var parts = new[] { 1, 2, 3 }.Select(i => _folder.File($"part{i}.json")).ToArray();
        // Six sessions in three parts give two sessions each. The arguments are otherwise those of
        // the whole run, which is what makes the parts mergeable.
        for (int i = 0; i < 3; i++)
        {
            var part = Spindle(["simulate", config, silent, "--sessions", "6", "--shard", $"{i + 1}/3", "--json", parts[i], .. common]);
            Assert.True(part.Code == 0, part.Out + part.Err);
            Assert.Contains($"2 sessions (part {i + 1}/3 of 6)", part.Out);
        }
        var merged = _folder.File("merged.json");
        // The parts are given as 3, 1, 2 on purpose: the merged study must not depend on the order
        // of its arguments.
        var merge = Spindle(["simulate", "merge", parts[2], parts[0], parts[1], "--json", merged]);
        Assert.True(merge.Code == 0, merge.Out + merge.Err);
        // Byte equality covers each number and the order of the rows, so merging has to work from
        // the sessions themselves and not from rounded figures.
        Assert.Equal(File.ReadAllBytes(whole), File.ReadAllBytes(merged));
        // the tables too
        Assert.Equal(run.Out.Split("\n\n", 2)[1].Replace($"json: {whole}", $"json: {merged}"), merge.Out.Split("\n\n", 2)[1]);

        // This part has the same shard size, seed and levels as part 2 but compares against the
        // copy, so only the configurations set it apart.
        var stranger = _folder.File("stranger.json");
        Assert.Equal(0, Spindle(["simulate", config, copy, "--sessions", "6", "--shard", "2/3", "--json", stranger, .. common]).Code);
        // The first part given is the reference, so the message names the stranger as the one that
        // does not fit.
        var refused = Spindle(["simulate", "merge", parts[0], stranger, parts[2]]);
        Assert.Equal(1, refused.Code);
        Assert.Equal($"spindle simulate merge: {stranger}: a part of another study than {parts[0]} (its configurations, sandbox, player model, sessions or seed differ)\n", refused.Err);
    }

    /// <summary>
    /// The first value says which file of the run the text replaces; the other files stay valid, so
    /// each row has a single cause of refusal.
    /// </summary>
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
        // The test picks its broken file by name, so a new row must use "other.json" or
        // "sandbox.json"; with another name nothing would be broken.
        var other = name == "other.json" ? Write(name, text) : Write("other.json", Config(TopOnUnit));
        var sandbox = name == "sandbox.json" ? Write(name, text) : Write("sandbox.json", Sandbox);
        var terminalOut = new StringWriter();
        var terminalErr = new StringWriter();
        var plan = new SimulationPlan([config, other], 2, 1, 1, sandbox, 2, TimeSpan.FromSeconds(5));

        // a worker would fail to start and be listed: none is
        int code = Simulation.Run(plan, new SimulationOutputs(), new Terminal(terminalOut, terminalErr, false), new SpindleCommand(_folder.File("no-such-program"), []),
            AppFiles.Readers);

        Assert.Equal(1, code);
        // Standard output stays empty on a refusal; the explanation goes to the error stream only.
        Assert.Equal("", terminalOut.ToString());
        // Runs the check command on the same files in the same order, because its printed lines
        // must reappear word for word in the refusal, followed by one closing line.
        var check = Spindle("check", "--kind", "adcfg", config, other, "--kind", "adsandbox", sandbox);
        Assert.Equal(1, check.Code);
        Assert.Equal(check.Out + "spindle simulate: refused: fix the problems above; no session was started\n", terminalErr.ToString().Replace("\r", ""));
    }

    [Fact]
    public void A_player_model_out_of_range_is_refused_before_any_session()
    {
        // The replacement works on exact text. If the spelling or spacing of `SteadyPlayers`
        // changes, it matches nothing and the model stays valid.
        var players = Write("players.json", SteadyPlayers.Replace("\"quitAfterDeath\":0", "\"quitAfterDeath\":1.5"));
        var errors = new StringWriter();
        var plan = new SimulationPlan([Write("adcfg.json", Config(AdmobUnit))], 2, 1, 1, Write("sandbox.json", Sandbox), 2) { PlayersFile = players };

        // The worker program does not exist, so a session started by mistake would add a failure
        // to the error text, which is compared in full below.
        int code = Simulation.Run(plan, new SimulationOutputs(), new Terminal(TextWriter.Null, errors, false), new SpindleCommand(_folder.File("no-such-program"), []),
            AppFiles.Readers);

        Assert.Equal(1, code);
        Assert.Equal($"player model: {players}: \"quitAfterDeath\" must be a number from 0 to 1\n" +
                     "spindle simulate: refused: fix the problems above; no session was started\n", errors.ToString().Replace("\r", ""));
    }

    [Fact]
    public void The_search_finds_the_order_that_earns_most_and_keeps_to_the_ads_allowed()
    {
        // both networks always fill; Admob earns four times what TopOn does
        var sandbox = Write("sandbox.json", Sandbox.Replace("\"fillRate\":0,\"ecpm\":5", "\"fillRate\":1,\"ecpm\":5"));
        var topOnFirst = Write("topon-first.json", Config(TopOnUnit, AdmobUnit));
        // The starting configuration asks TopOn first, so it begins with the cheaper network and
        // leaves the search something to gain.
        string[] args = ["simulate", topOnFirst, "--search", "--sessions", "2", "--levels", "1", "--ads-sandbox", sandbox, "--players", Write("players.json", SteadyPlayers)];
        var json = _folder.File("search.json");

        var (code, output, error) = Spindle([.. args, "--json", json]);
        Assert.True(code == 0, output + error);
        // 2 orders x 3 play models, less the configuration as it is
        Assert.Contains("simulate: 12 sessions, 0 failed, 5 configurations tried, 5 within the limit", output);
        var best = Table(output, "best configurations by revenue per session, against topon-first.json");
        // One TopOn show per session earns 5 / 1000 = 0.0050, the base that the candidates are
        // measured against.
        Assert.Equal(["topon-first.json as it is", "0.0050", "1.00", "1.00"], best["-"].Where(c => c.Length > 0).ToArray());
        // With Admob first a session earns 20 / 1000 = 0.0200, which is 0.0150 more, or three
        // times the base on top of it. Both seeds gain the same, so the interval has no width.
        Assert.Equal(["levelend_it: Priority: Admob, TopOn", "0.0200", "+0.0150 (+300.0%)", "+0.0150 to +0.0150", "yes", "1.00", "1.00"], best["1"]);
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(json)))
        {
            var first = doc.RootElement.GetProperty("candidates")[0];
            // The JSON carries the full changed configuration of each candidate, so the best one
            // can be read from it with Admob now in front.
            Assert.Equal("Admob", first.GetProperty("adcfg").GetProperty("placeList")[0].GetProperty("adList")[0].GetProperty("source").GetString());
            Assert.Equal(5, doc.RootElement.GetProperty("candidates").GetArrayLength());
        }

        // one advert per session is more than allowed: nothing stays
        (code, output, _) = Spindle([.. args, "--max-ads-per-session", "0.5"]);
        // A search that leaves nothing within the limit still counts as a success; the outcome is
        // told in the text alone.
        Assert.Equal(0, code);
        Assert.Contains("left out: 5 configurations with more than the ads per session allowed", output);
        Assert.Contains("no configuration tried stays within the limit", output);
    }

    [Fact]
    public void Auto_sessions_stop_once_the_revenue_difference_is_known_closely_enough_or_at_their_bound()
    {
        var topOnFirst = Write("topon-first.json", Config(TopOnUnit, AdmobUnit));
        var sandbox = Write("sandbox.json", Sandbox);
        var players = Write("players.json", SteadyPlayers);
        string[] args = ["simulate", topOnFirst, Write("copy.json", Config(TopOnUnit, AdmobUnit)), "--sessions", "auto", "--max-sessions", "3",
            "--levels", "1", "--ads-sandbox", sandbox, "--players", players];

        // the same sessions: the difference is exactly 0 after the first round
        var (code, output, error) = Spindle([.. args, "--precision", "0.001"]);
        Assert.True(code == 0, output + error);
        // With two configurations the precision is judged on the difference of revenue per
        // session, not on the revenue of either one.
        Assert.Contains("precision: the revenue per session difference's 95% interval is 0.0000 wide after 3 sessions (asked: narrower than 0.0010)", output);

        // half the players leave after their first advert, the others see two: the revenue per session varies
        var leaving = Write("leaving.json", SteadyPlayers.Replace("\"quitAfterAdvert\":0", "\"quitAfterAdvert\":0.5"));
        (code, output, error) = Spindle(["simulate", topOnFirst, "--sessions", "auto", "--max-sessions", "3", "--levels", "2", "--ads-sandbox", sandbox,
            "--players", leaving, "--seed", "2", "--precision", "0.000001"]);
        // Stopping at the bound without reaching the precision gives exit code 1. The run needs
        // seeds 2 to 4 to mix leavers, at 0.020, with players who stay, at 0.040; if all three
        // earned the same, the interval would have no width and the run would succeed.
        Assert.Equal(1, code);
        Assert.Matches(@"precision: the revenue per session's 95% interval is [0-9.]+ wide after 3 sessions \(asked: narrower than 0\.0000\); not reached within --max-sessions 3", output);
    }

    /// <summary>
    /// One worker outlives the timeout of 1 s set in the plan, the other ends at once with an error
    /// code and a message.
    /// </summary>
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

        // After `sh -c script`, the word "worker" becomes $0, so the arguments added for a session
        // arrive as $1 onwards and do not disturb the script.
        int code = Simulation.Run(plan, new SimulationOutputs(), new Terminal(output, errors, false), new SpindleCommand("sh", ["-c", script, "worker"]), AppFiles.Readers);

        Assert.Equal(1, code);
        var text = output.ToString().Replace("\r", "");
        var rows = Table(text, "adcfg.json: 2 sessions");
        // The "sessions" row counts only those that ran to a result; failed ones appear in the
        // next row instead.
        Assert.Equal(["0"], rows["sessions"]);
        Assert.Equal(["2"], rows["failed sessions"]);
        // Sessions are numbered from 1 in messages and their seeds count up from the plan's 7, so
        // session 2 has seed 8. Seeing both shows that the first failure did not stop the run.
        Assert.Contains($"failed: adcfg.json session 1 (seed 7): {failure}", text);
        Assert.Contains($"failed: adcfg.json session 2 (seed 8): {failure}", text);
        Assert.Contains("simulate: 2 sessions, 2 failed", text);
        // The failure is also written to the error stream, besides the list in the report.
        Assert.Contains($"simulate: adcfg.json session 2 (seed 8) failed: {failure}", errors.ToString());
    }

    /// <summary>
    /// The limits are tested just past their edge where that matters: seed 2147483647 with two
    /// sessions needs 2147483648, one more than an int holds.
    /// </summary>
    [Theory]
    [InlineData("CONFIG: give one advert configuration, or two to compare")]
    [InlineData("c.json: at most two advert configurations are compared", "a.json", "b.json", "c.json")]
    [InlineData("--seed: the last session's seed 2147483648 is beyond 2147483647", "a.json", "--seed", "2147483647", "--sessions", "2")]
    [InlineData("--sessions: must be a whole number from 1 to 10000, not \"1000000000\"", "a.json", "--sessions", "1000000000")]
    [InlineData("--levels: must be a whole number from 1 to 1000, not \"5000\"", "a.json", "--levels", "5000")]
    [InlineData("--timeout: must be a number of seconds above 0, not \"1e308\" (exponents are not accepted: write the number in full)", "a.json", "--timeout", "1e308")]
    [InlineData("--timeout: must be at most 86400 seconds, not \"99999999999999999999\"", "a.json", "--timeout", "99999999999999999999")]
    [InlineData("--sessions: auto needs --precision P", "a.json", "--sessions", "auto")]
    [InlineData("--precision: needs --sessions auto", "a.json", "--precision", "0.01")]
    [InlineData("--max-sessions: needs --sessions auto", "a.json", "--max-sessions", "50")]
    [InlineData("--shard: 4 parts of 3 sessions: each part needs a session", "a.json", "--sessions", "3", "--shard", "4/4")]
    [InlineData("--shard: the part must be from 1 to 3", "a.json", "--shard", "0/3")]
    [InlineData("--shard: needs a number of sessions: a study of auto sessions cannot be cut into parts", "a.json", "--sessions", "auto", "--precision", "1", "--shard", "1/2")]
    [InlineData("--search: starts from one configuration", "a.json", "b.json", "--search")]
    [InlineData("--max-ads-per-session: needs --search", "a.json", "--max-ads-per-session", "3")]
    [InlineData("merge: takes only --json and --chart: the parts hold the rest of the study", "merge", "p.json", "--sessions", "3")]
    [InlineData("merge: give the parts to merge: spindle simulate merge PART.json...", "merge")]
    public void Configurations_and_seeds_out_of_bounds_are_usage_errors(string problem, params string[] args)
    {
        // The test writes no a.json or p.json, so the arguments must be judged before any file is
        // opened.
        var (code, output, error) = Spindle(["simulate", .. args]);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Equal($"spindle: {problem}\nsee spindle simulate --help", error.ReplaceLineEndings("\n").TrimEnd());
    }
}
