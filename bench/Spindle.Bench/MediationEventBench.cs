using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Qorv;
using Qorv.advertisement;
using Spindle.App.HostLayer;
using Spindle.Game;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.AdNetworks.Unity;
using Spindle.Platform.Services;
using Spindle.Platform.Testing;

namespace Spindle.Bench;

/// <summary>
/// The mediation's event work as a run does it, with the log written to its file and the analytics events through the
/// desktop host layer to theirs: a unit's readiness read (its " isload called" line), a report, and an ad network's
/// failure heard by every unit of the network ("Unity" tells all its listeners). Once each text has been seen none of
/// them allocates, and the failure costs the same bytes (those of the network's new request) at any number of units.
/// Run: dotnet run -c Release --project bench/Spindle.Bench -- --filter '*MediationEventBench*'
/// </summary>
[MemoryDiagnoser]
public class MediationEventBench
{
    private string _folder = null!;
    private FileLogSink _sink = null!;
    private AdvertBaseController _unit = null!;
    private readonly OrderedDictionary<string, string?> _params = new() { ["ad-id"] = "b62b", ["event-name"] = "request" };

    [Params(3, 300)]
    public int Units { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "spindle-bench-ads-" + Guid.NewGuid().ToString("N"));
        var files = new MemoryPackagedFiles();
        var services = InMemoryPlatform.Create(files: files, dataFolder: new DataFolder(_folder));
        _sink = new FileLogSink(_folder);
        services.Log.AddSink(_sink);
        // standard error as a run has it: warnings and errors only, SDK lines left to the file
        services.Log.AddSink(new FilteredLogSink(new StderrLogSink(TextWriter.Null), Spindle.App.Hosting.StderrRule.Shows));
        ClassWideState.Reset();
        QORVUtil.Bind(services);
        DesktopHostClass.Install(services.Hosts, services, _ => (true, ""));
        var sandbox = new AdSandbox(services.Random, services.Log, new RunStats());
        sandbox.UseSettings(new AdSandboxSettings().WithDefaults(new AdUnitSettings { Manual = true }));
        AdvertManager.UseSandbox(sandbox);
        files.StreamingAssets["adcfg.json"] = Config(Units);
        AdvertManager.getInstance("Spindle", "desc", false);
        _unit = AdvertManager.Instance!.getPlacement("levelend_it")!.Controllers[0];
        for (int i = 0; i < 20; i++)
        {
            _ = UnitReadinessRead();
            Report();
            UnityFailureToEveryUnit();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ClassWideState.Reset();
        _sink.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark]
    public bool UnitReadinessRead() => _unit.Loaded;

    [Benchmark]
    public void Report() => QORVReport.reportEvent("TopOn-Interstitial", _params);

    [Benchmark]
    public void UnityFailureToEveryUnit()
    {
        var sandbox = AdvertManager.Sandbox;
        sandbox.FailLoad("Unity", "unit_0");
        sandbox.DeliverPending();
        // the failed placement is readied again, as the network does when asked
        sandbox.Network<SimUnityAds>().IsReady("unit_0");
    }

    /// <summary>One placement: a TopOn unit first, then "Unity" units.</summary>
    private static string Config(int units)
    {
        var ads = new JsonArray(new JsonObject { ["source"] = "TopOn", ["adid"] = "b62b", ["loadSecond"] = 0, ["showTimes"] = 0 });
        for (int i = 0; i < units; i++)
            ads.Add(new JsonObject { ["source"] = "Unity", ["adid"] = "unit_" + i, ["loadSecond"] = 0, ["showTimes"] = 0 });
        return new JsonObject
        {
            ["vendorList"] = new JsonArray(
                new JsonObject { ["name"] = "TopOn", ["appid"] = "topon-app|topon-key-12345678" },
                new JsonObject { ["name"] = "Unity", ["appid"] = "unity-game" }),
            ["placeList"] = new JsonArray(new JsonObject
            {
                ["name"] = "levelend_it", ["type"] = "Interstitial", ["playModel"] = "Rotate", ["launchTime"] = 0, ["show"] = true, ["adList"] = ads,
            }),
        }.ToJsonString();
    }
}
