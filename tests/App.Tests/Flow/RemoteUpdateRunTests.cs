/*
 * Runs the whole app twice inside the test process against a loopback server that takes 700 ms for
 * each answer. The frames asked for cover less game time than that, so the update can complete
 * only if the run waits for the server. The queue of requested paths shows what was asked and in
 * which order, and the files of both runs are then compared.
 */
using System.Collections.Concurrent;
using System.Text;
using Spindle.App;
using Spindle.Game;

namespace App.Tests.Flow;

/// <summary>Headless runs whose configuration server answers more slowly than the run's frames go.</summary>
[Collection(FlowCollection.Name)]
public sealed class RemoteUpdateRunTests : IDisposable
{
    private const string Gb = """{"appname":"Spindle","appdesc":"from the slow server","channel":"desktop","debug":false}""";
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        // The app's class-wide state outlives a run in this process, so it is cleared before each
        // run and again for the tests that follow.
        ClassWideState.Reset();
        _dir.Dispose();
    }

    [Fact]
    public void A_headless_run_holds_its_frames_for_a_slow_server_so_the_update_completes_and_the_run_repeats()
    {
        var asked = new ConcurrentQueue<string>();
        var ad = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", "adcfg.json"));
        using var server = new LoopbackServer(async c =>
        {
            var path = c.Request.Url!.AbsolutePath;
            asked.Enqueue(path);
            await Task.Delay(700);
            // Any path other than GetGBConfig gets the ad configuration from the app's own assets.
            var body = path.EndsWith("/GetGBConfig", StringComparison.Ordinal) ? Encoding.UTF8.GetBytes(Gb) : ad;
            c.Response.ContentLength64 = body.Length;
            await c.Response.OutputStream.WriteAsync(body);
        });

        (string Out, string Data) Run()
        {
            ClassWideState.Reset();
            // The request count names the folder: data0 for the first run and data2 for the
            // second, once the first has made its two requests.
            var data = _dir.File("data" + asked.Count);
            var stdout = new StringWriter();
            // 30 frames are half a second of game time, less than one answer takes
            int code = AppMain.Run(["--headless", "--frames", "30", "--seed", "2", "--set", $"config_server=http://127.0.0.1:{server.Port}", "--data-dir", data],
                stdout, TextWriter.Null);
            Assert.Equal(0, code);
            return (stdout.ToString(), data);
        }

        var first = Run();
        var second = Run();

        Assert.Equal(["/appserver/index.php/GetGBConfig", "/appserver/index.php/GetADConfig"], asked.Take(2));
        // Two runs with two requests each: a repeated or a dropped request changes the count.
        Assert.Equal(4, asked.Count);
        Assert.Equal(Gb, File.ReadAllText(Path.Combine(first.Data, "host", "gbconfig.json")));
        Assert.Contains("from the slow server", File.ReadAllText(Path.Combine(first.Data, "prefs.json")));
        Assert.Equal(first.Out, second.Out);
        Assert.Equal(File.ReadAllText(Path.Combine(first.Data, "analytics", "events.jsonl")),
            File.ReadAllText(Path.Combine(second.Data, "analytics", "events.jsonl")));
    }
}
