using BenchmarkDotNet.Attributes;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.Services;
using Spindle.Platform.Tweening;

namespace Spindle.Bench;

/// <summary>
/// One headless frame of a scene of 200 idle behaviours (each with OnFrame, OnPhysicsStep and OnAfterFrame,
/// half of them under a parent). "Allocated" is the bytes per steady-state frame (goal 0); the frames per
/// second are 1 s / Mean. Run: dotnet run -c Release --project bench/Spindle.Bench -- --filter '*EngineFrameBench*'
/// </summary>
[MemoryDiagnoser]
[OperationsPerSecond]
public class EngineFrameBench
{
    private Runtime _runtime = null!;
    private Runtime _busy = null!;

    [Params(200)]
    public int Behaviours { get; set; }

    private sealed class Idle : Behaviour
    {
        public int Frames;
        public override void OnPhysicsStep() { }
        public override void OnFrame() => Frames++;
        public override void OnAfterFrame() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(BenchServices.Create(), new ScriptedInput());
        int count = Behaviours;
        _runtime.Scenes.Register("idle", rt =>
        {
            var parent = rt.CreateObject("parent");
            for (int i = 0; i < count; i++)
            {
                var o = rt.CreateObject("idle " + i, i % 2 == 0 ? parent : null);
                o.AddComponent(new Idle());
            }
        });
        _runtime.LoadScene("idle");
        for (int i = 0; i < 120; i++) _runtime.Step(1f / 60f); // reach the steady state

        // the same scene plus 20 looping tweens and 20 routines waiting a frame at a time
        _busy = new Runtime(BenchServices.Create(), new ScriptedInput());
        _busy.Scenes.Register("busy", rt =>
        {
            for (int i = 0; i < count; i++)
            {
                var o = rt.CreateObject("idle " + i);
                o.AddComponent(new Idle());
                if (i % 10 != 0) continue;
                Tweens.MoveBy(o, TweenArgs.Hash("y", 0.5f, "time", 1f, "loopType", LoopType.pingPong));
                rt.StartRoutine(o, EveryFrame());
            }
        });
        _busy.LoadScene("busy");
        for (int i = 0; i < 120; i++) _busy.Step(1f / 60f);
    }

    private static System.Collections.IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    [Benchmark(Description = "headless frame, 200 idle behaviours")]
    public void Frame() => _runtime.Step(1f / 60f);

    [Benchmark(Description = "headless frame, 200 behaviours + 20 tweens + 20 routines")]
    public void BusyFrame() => _busy.Step(1f / 60f);
}

/// <summary>Platform services that do nothing, for benchmarks.</summary>
internal static class BenchServices
{
    public static PlatformServices Create()
    {
        var log = new PlatformLog();
        return new PlatformServices
        {
            Log = log,
            Prefs = new NullPrefs(),
            Files = new NullFiles(),
            DataFolder = new NullData(),
            Web = new NullWeb(),
            Device = new NullDevice(),
            Clock = new ManualClock(),
            Random = new RandomSource(1),
            Hosts = new HostClassRegistry(log),
            App = new NullApp(),
        };
    }

    private sealed class NullPrefs : IPreferenceStore
    {
        public bool HasKey(string key) => false;
        public int GetInt(string key, int defaultValue = 0) => defaultValue;
        public void SetInt(string key, int value) { }
        public string? GetString(string key) => null;
        public void SetString(string key, string value) { }
        public void Delete(string key) { }
        public void Flush() { }
    }

    private sealed class NullFiles : IPackagedFiles
    {
        public string? LoadResourceText(string path) => null;
        public string StreamingAssetsPath => "";
        public string? ReadStreamingAsset(string fileName) => null;
    }

    private sealed class NullData : IDataFolder
    {
        public string Path => "";
        public bool Exists(string path) => false;
        public void CreateFolder(string path) { }
        public void WriteFile(string path, byte[] content) { }
        public void AppendText(string path, string text) { }
    }

    private sealed class NullWeb : IWebRequests
    {
        public WebRequest Get(string url) => new(url);
        public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form) => new(url);
    }

    private sealed class NullDevice : IDeviceInfo
    {
        public string SystemLanguage => "English";
        public string DeviceId => "bench";
        public string AppVersion => "1.0";
        public string PackageId => "bench";
        public PlatformKind Platform => PlatformKind.Desktop;
    }

    private sealed class NullApp : IAppControl
    {
        public void OpenUrl(string url) { }
        public void Quit() { }
        public bool QuitRequested => false;
    }
}
