using Spindle.Tools.Simulate;

namespace Tools.Tests.Simulate;

/// <summary>One session played by a stub worker (a shell script in place of spindle): what counts as a session that ran.</summary>
public sealed class SessionRunnerTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private const string Summary = "summary: scene=2 frames=900 sim_seconds=15.00 levels_completed=2 deaths=1 ads_shown=1 seed=4 exit=";

    private const string Event = """{"time":"2025-01-01T00:00:00+00:00","vendor":"umeng","event":"Admob-Interstitial","params":"","fields":{"ad-id":"a1","event-name":"onAdShow"}}""";

    /// <summary>
    /// Plays one session with a worker that finds its data folder among its arguments, names it in a file of the test's,
    /// writes one ad event there and then runs <paramref name="tail"/>.
    /// </summary>
    private (SessionResult Result, string DataDir) Play(string tail)
    {
        var named = _folder.File("data-dir.txt");
        var script = $$"""
            while [ $# -gt 0 ]; do [ "$1" = --data-dir ] && d=$2; shift; done
            printf '%s\n' "$d" > '{{named}}'
            mkdir -p "$d/analytics" && printf '%s\n' '{{Event}}' > "$d/analytics/events.jsonl"
            {{tail}}
            """;
        var plan = new SimulationPlan(["adcfg.json"], 1, 2, 4, null, 1, TimeSpan.FromSeconds(60));
        var runner = new SessionRunner(new SpindleCommand("sh", ["-c", script, "worker"]), plan);
        var result = runner.Run(new SessionSeed(0, "adcfg.json", 0, 4), CancellationToken.None);
        return (result, File.ReadAllText(named).Trim());
    }

    public static TheoryData<string, string> Failures => new()
    {
        // a summary does not make a session that failed a success
        { $"echo '{Summary}max_levels'; echo 'cannot write prefs.json' >&2; exit 1", "exit code 1, exit=max_levels: cannot write prefs.json" },
        { $"echo '{Summary}error'", "exit code 0, exit=error: no message" },
        { "echo 'scene loaded'", "exit code 0, no summary line: no message" },
        { $"echo 'note: {Summary}max_levels'; echo ' ' >&2; echo 'lost its way' >&2; echo '' >&2", "exit code 0, no summary line: lost its way" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_worker_that_exits_non_zero_ends_in_error_or_prints_no_summary_fails_and_adds_nothing(string tail, string failure)
    {
        var (result, dataDir) = Play(tail);

        Assert.True(result.Failed);
        Assert.Equal(failure, result.Failure);
        Assert.Equal(0, result.LevelsCompleted);
        Assert.Empty(result.Events);
        Assert.False(Directory.Exists(dataDir), dataDir);
    }

    [Fact]
    public void A_worker_that_ends_with_its_summary_and_exit_code_0_gives_its_levels_and_events()
    {
        var (result, dataDir) = Play($"echo 'level 1'; echo '{Summary}max_levels'; echo 'a warning' >&2");

        Assert.False(result.Failed, result.Failure);
        Assert.Equal(2, result.LevelsCompleted);
        var e = Assert.Single(result.Events);
        Assert.Equal(("Admob-Interstitial", "onAdShow"), (e.Event, e.Field("event-name")));
        Assert.False(Directory.Exists(dataDir), dataDir);
    }
}
