/*
 * Runs the real configuration server inside the test process over a temporary folder. StartAsync
 * creates the folder, starts the server and finds its address; tests then add answer files with
 * Write or Control and send requests to Address. DisposeAsync stops the server before deleting the
 * folder it serves.
 */
using Microsoft.AspNetCore.Builder;
using Spindle.ConfigServer;

namespace Sdk.Tests.Support;

/// <summary>The configuration server running in-process on a free loopback port, serving a temporary folder.</summary>
public sealed class ConfigServerFixture : IAsyncDisposable
{
    private readonly WebApplication _app;
    public readonly string DataDir;
    public readonly List<string> Log = new();
    public string Address { get; }

    private ConfigServerFixture(WebApplication app, string dataDir, string address)
    {
        _app = app;
        DataDir = dataDir;
        Address = address;
    }

    public static async Task<ConfigServerFixture> StartAsync(params string[] extraArgs)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cfgsrv-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // the server refuses an empty folder; the tests add their answer files later
        File.WriteAllText(Path.Combine(dir, "README"), "answer files written by the test\n");
        var log = new List<string>();
        // Port 0 lets the system pick a free port, so the address is known only after StartAsync.
        // The callback may run on server threads, hence the lock.
        var app = ConfigServerApp.Build(["--data", dir, "--port", "0", .. extraArgs], line => { lock (log) log.Add(line); });
        await app.StartAsync();
        var address = ConfigServerApp.BoundAddresses(app).First(a => a.StartsWith("http://127.0.0.1:", StringComparison.Ordinal));
        var fixture = new ConfigServerFixture(app, dir, address);
        // Log is a copy of the startup lines only; Lines reads the shared list, which keeps
        // growing while the server runs.
        lock (log) fixture.Log.AddRange(log);
        fixture._sharedLog = log;
        return fixture;
    }

    private List<string> _sharedLog = new();

    public IReadOnlyList<string> Lines
    {
        get { lock (_sharedLog) return _sharedLog.ToList(); }
    }

    public void Write(string relativePath, string text)
    {
        var full = Path.Combine(DataDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Control(string json) => Write("control.json", json);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
