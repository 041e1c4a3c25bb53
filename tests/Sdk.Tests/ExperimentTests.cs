/*
 * Checks how the SDK takes an experiment and variant from the headers of a configuration answer,
 * stores them in the preferences and passes them to the desktop host, which adds them to its event
 * lines. Tests queue an answer, run updateRemoteConfig to its end, then report events and read
 * back the event file. NewProcess imitates a restart over the same stored data, so a later init
 * must restore the pair.
 */
using System.Text.Json.Nodes;
using Qorv;
using Sdk.Tests.Support;
using Spindle.App.HostLayer;
using Spindle.Platform.Testing;

namespace Sdk.Tests;

/// <summary>The experiment and variant a configuration server answer names: kept, restored at start, on every event line.</summary>
[Collection(SdkCollection.Name)]
public sealed class ExperimentTests : IDisposable
{
    private const string Config = """{"appname":"Spindle","channel":"desktop"}""";

    private readonly FakeWebRequests _web = new();
    private readonly SdkEnv _env;
    /// <summary>
    /// Not readonly, because NewProcess installs a new host and later checks must look at that one.
    /// </summary>
    private DesktopHostClass _host;

    public ExperimentTests()
    {
        _env = new SdkEnv(_web, installHost: false);
        _env.Files.StreamingAssets["gbcfg.json"] = Config;
        _host = DesktopHostClass.Install(_env.Hosts, _env.Services, _ => (true, ""));
        QORVUtil.ConfigServerAddress = "http://127.0.0.1:5080";
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// A null argument leaves its header out altogether, which differs from sending it empty.
    /// </summary>
    private static Dictionary<string, string> Headers(string? experiment, string? variant)
    {
        var h = new Dictionary<string, string>();
        if (experiment is not null) h[QORVExperiment.HEADER_EXPERIMENT] = experiment;
        if (variant is not null) h[QORVExperiment.HEADER_VARIANT] = variant;
        return h;
    }

    /// <summary>
    /// The answer has to be queued first, because the update asks for it as soon as it runs.
    /// </summary>
    private void Update(Action<FakeWebRequests> answer)
    {
        answer(_web);
        RoutinePump.Run(QORVManager.updateRemoteConfig());
    }

    /// <summary>
    /// The host is installed again after the restart and before init, so that init can hand it the
    /// stored experiment.
    /// </summary>
    private void NewProcess()
    {
        _env.Restart();
        QORVUtil.ConfigServerAddress = "http://127.0.0.1:5080";
        _host = DesktopHostClass.Install(_env.Hosts, _env.Services, _ => (true, ""));
    }

    /// <summary>
    /// Lines come back in the order of reporting, which the tests rely on when they use an index.
    /// </summary>
    private List<JsonObject> EventLines() =>
        File.ReadAllLines(Path.Combine(_env.Data.Path, "analytics/events.jsonl")).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();

    [Fact]
    public void The_variant_given_is_kept_across_restarts_and_named_by_every_later_event()
    {
        QORVManager.init();
        QORVReport.reportEvent("before", null);
        Update(w => w.EnqueueText(Config, headers: Headers("ecpm-test", "b")));
        QORVReport.reportEvent("after", new() { ["level"] = "3" });

        NewProcess();
        QORVManager.init();
        QORVReport.reportEvent("next run", null);

        Assert.Equal("ecpm-test", _env.Prefs.GetString(QORVExperiment.PREFERENCE_TAG_EXPERIMENT));
        Assert.Equal("b", _env.Prefs.GetString(QORVExperiment.PREFERENCE_TAG_VARIANT));
        var lines = EventLines();
        // An event reported before the answer carries no variant; earlier lines are not changed
        // afterwards.
        Assert.Null(lines[0]["fields"]!["variant"]);
        Assert.Equal("""{"reporter":"unity","level":"3","experiment":"ecpm-test","variant":"b"}""", lines[1]["fields"]!.ToJsonString());
        // The experiment is added to fields only. The params text stays exactly as the SDK sent
        // it.
        Assert.Equal("reporter,unity|level,3", (string?)lines[1]["params"]);
        // This run received no server answer, so the value can only come from the preferences.
        Assert.Equal("b", (string?)lines[2]["fields"]!["variant"]);
        Assert.True(_env.Logged("QORVMSG QORVExperiment experiment ecpm-test variant b (stored)"));
    }

    [Fact]
    public void An_answer_without_an_experiment_ends_it_and_a_failed_one_keeps_it()
    {
        QORVManager.init();
        Update(w => w.EnqueueText(Config, headers: Headers("ecpm-test", "a")));
        // A network error and a 503 say nothing about the experiment, so it must outlast both.
        // Only a successful answer without the headers, queued further down, ends it.
        Update(w => w.EnqueueNetworkError());
        Update(w => w.EnqueueHttpError(503));
        QORVReport.reportEvent("kept", null);
        Update(w => w.EnqueueText(Config));
        QORVReport.reportEvent("ended", null);

        var lines = EventLines();
        Assert.Equal("a", (string?)lines[0]["fields"]!["variant"]);
        Assert.Null(lines[1]["fields"]!["experiment"]);
        Assert.False(_env.Prefs.HasKey(QORVExperiment.PREFERENCE_TAG_EXPERIMENT));
        Assert.Null(QORVExperiment.variant);
        Assert.True(_env.Logged("QORVMSG QORVExperiment experiment ecpm-test ended"));
    }

    /// <summary>
    /// Both names must be present and readable. The cases are a missing variant, a space, a line
    /// break, path characters, and a variant of 69 characters where 64 is the limit.
    /// </summary>
    [Theory]
    [InlineData("ecpm-test", null)]
    [InlineData("ecpm test", "b")]
    [InlineData("x\nforged line", "b")]
    [InlineData("../../prefs", "b")]
    [InlineData("ecpm-test", "a-name-longer-than-sixty-four-characters-is-refused-as-it-stands-here")]
    public void An_unreadable_experiment_keeps_the_one_before(string? experiment, string? variant)
    {
        QORVManager.init();
        Update(w => w.EnqueueText(Config, headers: Headers("first", "a")));
        Update(w => w.EnqueueText(Config, headers: Headers(experiment, variant)));

        Assert.Equal(("first", "a"), (QORVExperiment.experiment, QORVExperiment.variant));
        // The host holds its own copy for the event lines, so it must agree with the SDK after a
        // refusal.
        Assert.Equal(("first", "a"), (_host.Experiment, _host.Variant));
        // The message names the pair that was kept and not the refused text, which could hold a
        // line break.
        Assert.Contains(_env.Lines(Spindle.Platform.Services.LogSeverity.Error),
            l => l == "QORVMSG QORVExperiment answer names no readable experiment and variant; kept first a");
    }

    [Fact]
    public void A_damaged_stored_experiment_is_dropped_at_start()
    {
        // The stored experiment name is readable by itself, but the variant contains a space. The
        // two count only as a pair, so both are dropped.
        _env.Prefs.SetString(QORVExperiment.PREFERENCE_TAG_EXPERIMENT, "ok");
        _env.Prefs.SetString(QORVExperiment.PREFERENCE_TAG_VARIANT, "bad variant");
        QORVManager.init();
        Assert.Null(QORVExperiment.experiment);
        Assert.Null(_host.Variant);
        Assert.False(_env.Prefs.HasKey(QORVExperiment.PREFERENCE_TAG_VARIANT));
    }
}
