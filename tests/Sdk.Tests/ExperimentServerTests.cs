/*
 * Checks the configuration server's A/B test from the experiment file to the answer a device
 * receives. Experiment.Parse validates the file against the data folder and Assign picks a variant
 * from the device id and the weights; these two are tested directly. The other tests go through
 * HTTP, either with the SDK's own update or with a bare client, and compare body, headers and log
 * lines. Files are written while the server runs, so they also show that changes take effect
 * without a restart.
 */
using System.Net.Http;
using Qorv;
using Sdk.Tests.Support;
using Spindle.ConfigServer;

namespace Sdk.Tests;

/// <summary>The configuration server's live A/B test: who gets which variant, and what a broken experiment file does.</summary>
[Collection(SdkCollection.Name)]
public sealed class ExperimentServerTests : IAsyncLifetime
{
    /// <summary>
    /// Weights 1 and 3 give control a quarter of the devices and b three quarters.
    /// </summary>
    private const string TwoVariants = """
        {"name": "ecpm-test", "variants": [
          {"name": "control", "weight": 1, "dir": "variants/control"},
          {"name": "b", "weight": 3, "dir": "variants/b"}]}
        """;

    /// <summary>
    /// Sends the SDK's requests over real HTTP to the local server, in place of queued answers.
    /// </summary>
    private readonly HttpWeb _web = new();
    private SdkEnv _env = null!;
    private ConfigServerFixture _server = null!;

    /// <summary>
    /// The server must be running before its address and data folder can be used. Each
    /// configuration file carries its own origin as appname, so a test can tell from the answer
    /// which file was read.
    /// </summary>
    public async Task InitializeAsync()
    {
        _env = new SdkEnv(_web);
        _server = await ConfigServerFixture.StartAsync();
        _env.Files.StreamingAssets["gbcfg.json"] = """{"appname":"packaged","channel":"desktop"}""";
        _server.Write("default/gbcfg.json", """{"appname":"default","channel":"desktop"}""");
        _server.Write("variants/control/default/gbcfg.json", """{"appname":"control","channel":"desktop"}""");
        _server.Write("variants/b/default/gbcfg.json", """{"appname":"b","channel":"desktop"}""");
        _server.Write("variants/b/default/adcfg.json", "{}");
        QORVUtil.ConfigServerAddress = _server.Address;
    }

    public async Task DisposeAsync()
    {
        _env.Dispose();
        _web.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// The data folder is passed in because parsing also checks that each variant's dir exists
    /// inside it.
    /// </summary>
    private Experiment Parse(string text) => Experiment.Parse(text, _server.DataDir);

    [Fact]
    public void Devices_split_by_weight_keep_their_variant_and_move_only_across_a_changed_boundary()
    {
        var experiment = Parse(TwoVariants);
        // The ids are built from the numbers 0 to 3999, so the shares measured below are the same
        // in each run and the ranges cannot fail by chance.
        var ids = Enumerable.Range(0, 4000).Select(i => Guid.Parse($"{i:x8}-0000-0000-0000-000000000000").ToString("N")).ToList();
        var first = ids.Select(id => experiment.Assign(id)!.Name).ToList();

        // The experiment is parsed anew for each id, so the same answer can only come from the id
        // and the file, not from something remembered.
        Assert.Equal(first, ids.Select(id => Parse(TwoVariants).Assign(id)!.Name));
        // The expected share is 3 / 4 = 0.75, with 0.03 allowed on either side.
        Assert.InRange(first.Count(v => v == "b") / 4000.0, 0.72, 0.78);
        // 1:3 → 1:1 moves some devices from b to control and none the other way
        var even = ids.Select(id => experiment.Assign(id, new Dictionary<string, int> { ["b"] = 1 })!.Name).ToList();
        Assert.DoesNotContain(first.Zip(even), p => p.First == "control" && p.Second == "b");
        Assert.InRange(even.Count(v => v == "b") / 4000.0, 0.46, 0.54);
        // No id, or weights that add up to 0, leaves nothing to choose by, so the result is null
        // and not a first variant.
        Assert.Null(experiment.Assign(""));
        Assert.Null(experiment.Assign("x", new Dictionary<string, int> { ["control"] = 0, ["b"] = 0 }));
    }

    /// <summary>
    /// Messages give the place as well as the fault, with variants counted from 0. Two texts hold
    /// more than one fault and fix which is named: the bad name comes before the empty list, and
    /// the misspelt key before the missing weight.
    /// </summary>
    [Theory]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("""{"name":"x y","variants":[]}""", "name must be a name of 1 to 64")]
    [InlineData("""{"name":"x","variants":[]}""", "\"variants\" must hold 1 to 16 variants, not 0")]
    [InlineData("""{"name":"x","variants":[{"name":"a","weight":1,"dir":"../outside"}]}""", "variants[0].dir \"../outside\" is outside the data folder")]
    [InlineData("""{"name":"x","variants":[{"name":"a","weight":1,"dir":"/etc"}]}""", "must be relative to the data folder")]
    [InlineData("""{"name":"x","variants":[{"name":"a","weight":1,"dir":"nowhere"}]}""", "is not a folder of the data folder")]
    [InlineData("""{"name":"x","variants":[{"name":"a","weight":-1,"dir":"variants/b"}]}""", "variants[0].weight must be a whole number from 0 to 1000000")]
    [InlineData("""{"name":"x","variants":[{"name":"a","weight":0,"dir":"variants/b"}]}""", "every weight is 0")]
    [InlineData("""{"name":"x","variants":[{"name":"a","weight":1,"dir":"variants/b"},{"name":"a","weight":1,"dir":"variants/b"}]}""", "variants[1].name \"a\" is given twice")]
    [InlineData("""{"name":"x","variants":[{"name":"a","weigth":1,"dir":"variants/b"}]}""", "unknown key \"weigth\" at variants[0]")]
    public void A_broken_experiment_is_named_in_plain_words(string text, string problem)
    {
        // The type matters as well as the text: Throws accepts FormatException itself and no
        // derived type.
        var e = Assert.Throws<FormatException>(() => Parse(text));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_device_gets_its_variants_files_and_headers_and_the_log_names_no_device_id()
    {
        _server.Write(Experiment.FileName, TwoVariants);
        // The expected variant is worked out from the device id of this environment, so the test
        // holds for whichever variant that id falls into.
        var expected = Parse(TwoVariants).Assign(_env.Device.DeviceId)!.Name;
        QORVManager.init();
        RoutinePump.Run(QORVManager.updateRemoteConfig());

        // Each variant's appname equals the variant's name, so this shows that the right file was
        // served and applied.
        Assert.Equal(expected, QORVManager.appname);
        Assert.Equal(("ecpm-test", expected), (QORVExperiment.experiment, QORVExperiment.variant));
        // Server and SDK each define the header names themselves. If one side changes alone, the
        // SDK no longer finds the experiment.
        Assert.Equal(ConfigServerApp.ExperimentHeader, QORVExperiment.HEADER_EXPERIMENT);
        Assert.Equal(ConfigServerApp.VariantHeader, QORVExperiment.HEADER_VARIANT);
        var line = Assert.Single(_server.Lines, l => l.Contains("GetGBConfig"));
        // The device appears as eight hex digits only, which is enough to follow one device
        // through the log; the next check makes sure that the full id is nowhere in it.
        Assert.Matches($@"-> 200 \d+ bytes \(variants/{expected}/default/gbcfg.json; experiment=ecpm-test variant={expected} device=[0-9a-f]{{8}}\)$", line);
        Assert.DoesNotContain(_server.Lines, l => l.Contains(_env.Device.DeviceId));
    }

    [Fact]
    public async Task A_broken_experiment_file_is_named_once_and_the_default_files_are_answered_until_it_is_mended()
    {
        _server.Write(Experiment.FileName, """{"name":"ecpm-test","variants":[{"name":"b","weight":1,"dir":"variants/missing"}]}""");
        using var client = new HttpClient();
        // Returns the body and the variant header, or null where the header is absent, which is
        // how an answer outside the experiment looks.
        async Task<(string Body, string? Variant)> Ask(string did)
        {
            var r = await client.PostAsync(_server.Address + ConfigServerApp.GbConfigPath,
                new FormUrlEncodedContent([new("did", did), new("package_name", "p"), new("channel", "c")]));
            return (await r.Content.ReadAsStringAsync(), r.Headers.TryGetValues(ConfigServerApp.VariantHeader, out var v) ? v.Single() : null);
        }

        Assert.Equal(("""{"appname":"default","channel":"desktop"}""", null), await Ask("d1"));
        Assert.Equal(("""{"appname":"default","channel":"desktop"}""", null), await Ask("d2"));
        // Two requests met the same broken file, yet the log may name it only once; otherwise a
        // busy server would repeat the line for each device.
        Assert.Single(_server.Lines, l => l.StartsWith("experiment: " + Path.Combine(_server.DataDir, Experiment.FileName) + " ignored: variants[0].dir \"variants/missing\" is not a folder", StringComparison.Ordinal));

        // The corrected file must be picked up by the next request, with the server still running.
        _server.Write(Experiment.FileName, """{"name":"ecpm-test","variants":[{"name":"b","weight":1,"dir":"variants/b"}]}""");
        Assert.Equal(("""{"appname":"b","channel":"desktop"}""", "b"), await Ask("d1"));
        Assert.Contains(_server.Lines, l => l == "experiment ecpm-test: b 1 (variants/b)");
        // without a device id, the default files and no experiment
        Assert.Equal(("""{"appname":"default","channel":"desktop"}""", null), await Ask(""));
    }

    /// <summary>
    /// Weights in the control file replace those of the experiment file by name; setting one
    /// variant to 0 sends every device to the other. A stop ends the split: the answer is the
    /// default files or the variant named by answer, and no variant header is sent, so devices no
    /// longer count as part of the test.
    /// </summary>
    [Theory]
    [InlineData("""{"experiment":{"weights":{"b":0}}}""", "control", "control", "experiment=ecpm-test variant=control device=")]
    [InlineData("""{"experiment":{"weights":{"control":0}}}""", "b", "b", "(weights of the control file)")]
    [InlineData("""{"experiment":{"stop":true}}""", "default", null, "experiment ecpm-test stopped: default files")]
    [InlineData("""{"experiment":{"stop":true,"answer":"b"}}""", "b", null, "experiment ecpm-test stopped: every device gets b")]
    [InlineData("""{"experiment":{"weights":{"b":-1}}}""", null, null, "control file")]
    public async Task The_control_file_changes_the_weights_or_stops_the_experiment(string control, string? appname, string? header, string logged)
    {
        _server.Write(Experiment.FileName, TwoVariants);
        _server.Control(control);
        using var client = new HttpClient();
        var answers = new List<(string Body, string? Variant)>();
        // Several devices are asked because one could land in the expected variant by the file's
        // own weights.
        foreach (var did in new[] { "d1", "d2", "d3", "d4", "d5", "d6" })
        {
            var r = await client.PostAsync(_server.Address + ConfigServerApp.GbConfigPath,
                new FormUrlEncodedContent([new("did", did), new("package_name", "p"), new("channel", "c")]));
            answers.Add((await r.Content.ReadAsStringAsync(), r.Headers.TryGetValues(ConfigServerApp.VariantHeader, out var v) ? v.Single() : null));
        }
        // A null appname marks the case with a refused control file, where the devices differ and
        // no single answer can be expected.
        if (appname is null)
        {
            // a broken control file is named and left out: the experiment goes on by the file's weights
            Assert.Contains(_server.Lines, l => l.StartsWith("control file ", StringComparison.Ordinal) && l.Contains("\"experiment\".\"weights\".\"b\" must be a whole number"));
            var experiment = Parse(TwoVariants);
            // Each header must equal what the unchanged 1 to 3 weights give for that id, so no
            // part of the refused file was used.
            Assert.Equal(new[] { "d1", "d2", "d3", "d4", "d5", "d6" }.Select(d => experiment.Assign(d)!.Name), answers.Select(a => a.Variant));
            return;
        }
        Assert.All(answers, a => Assert.Equal(($"{{\"appname\":\"{appname}\",\"channel\":\"desktop\"}}", header), a));
        Assert.Contains(_server.Lines, l => l.Contains(logged));
    }
}
