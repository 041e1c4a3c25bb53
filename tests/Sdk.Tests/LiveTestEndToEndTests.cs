/*
 * Runs a weighted A/B experiment from the served configuration to the finished report.
 * InitializeAsync starts a config server and writes the ad configuration of two variants along
 * with the experiment that names their folders. The test then picks device ids by the variant they
 * are assigned, runs the program twice per device against that server, and checks the logged
 * events and the grouped report. Server and run folders belong to one test and are released in
 * DisposeAsync.
 */
using System.Text.Json.Nodes;
using Sdk.Tests.Support;
using Spindle.App;
using Spindle.ConfigServer;

namespace Sdk.Tests;

/// <summary>A live A/B test end to end: the server's experiment, headless runs on their own data folders, the report by variant.</summary>
public sealed class LiveTestEndToEndTests : IAsyncLifetime
{
    private ConfigServerFixture _server = null!;
    private readonly TempFolder _runs = new();

    public async Task InitializeAsync()
    {
        _server = await ConfigServerFixture.StartAsync();
        var packaged = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", "adcfg.json"));
        _server.Write("default/adcfg.json", packaged);
        _server.Write("variants/control/default/adcfg.json", packaged);
        // The arms differ only in this replaced word; control is the packaged text unchanged.
        _server.Write("variants/priority/default/adcfg.json", packaged.Replace("\"Rotate\"", "\"Priority\""));
        _server.Write(Experiment.FileName, """
            {"name":"waterfall","variants":[
              {"name":"control","weight":1,"dir":"variants/control"},
              {"name":"priority","weight":1,"dir":"variants/priority"}]}
            """);
    }

    public async Task DisposeAsync()
    {
        _runs.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void Each_device_keeps_its_variant_run_after_run_and_the_report_compares_both_groups()
    {
        var experiment = Experiment.Parse(File.ReadAllText(Path.Combine(_server.DataDir, Experiment.FileName)), _server.DataDir);
        // device ids of our choosing (the data folder's "device_id"), two in each group
        var ids = Enumerable.Range(0, 100).Select(i => i.ToString("x32")).ToList();
        // Assign is asked for ids 0 to 99, and the first two of each variant are kept, controls
        // first. Should a variant get fewer than two of them, the device counts at the end fail.
        var chosen = ids.Where(id => experiment.Assign(id)!.Name == "control").Take(2)
            .Concat(ids.Where(id => experiment.Assign(id)!.Name == "priority").Take(2)).ToList();
        var dirs = new List<string>();
        foreach (var id in chosen)
        {
            var dir = _runs.File("device-" + id[^4..]);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "device_id"), id + "\n");
            for (int run = 0; run < 2; run++)
            {
                var r = SpindleProcess.Run("--headless", "--frames", "300", "--seed", "7", "--data-dir", dir, "--set", "config_server=" + _server.Address);
                Assert.True(r.Code == 0, r.Err);
            }
            // Events without a variant are dropped by OfType. Both runs append to what is read
            // here, so a single distinct name means the variant did not change between them.
            var variants = File.ReadAllLines(Path.Combine(dir, "analytics", "events.jsonl"))
                .Select(l => (string?)JsonNode.Parse(l)!["fields"]!["variant"]).OfType<string>().Distinct().ToList();
            Assert.Equal([experiment.Assign(id)!.Name], variants);
            dirs.Add(dir);
        }

        var json = _runs.File("variants.json");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.True(AppMain.Run(["report", .. dirs, "--by", "variant", "--json", json], stdout, stderr) == 0, stderr.ToString());
        var groups = JsonNode.Parse(File.ReadAllText(json))!["groups"]!.AsArray();
        Assert.Equal(["control", "priority"], groups.Select(g => (string?)g!["variant"]));
        // Two devices per variant, each run twice, make 2 devices and 4 sessions.
        Assert.All(groups, g => Assert.Equal((2, 4), ((int)g!["devices"]!, (int)g["sessions"]!)));
    }
}
