/*
 * Runs the SDK's remote configuration update against a local HTTP server made to fail in one way
 * per case, or against a port where nothing listens. The test method has Serve prepare the data
 * folder, starts the server and gives its address to Run, which fills the stored configurations,
 * drives the update to its end and records the outcome. A case holds when no exception escapes,
 * the update ends, the stored copies are usable, a placement is served and an error was logged.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Faults.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Qorv;
using Spindle.App.Cli;
using Spindle.ConfigServer;
using Spindle.Platform.Services;
using Xunit.Abstractions;

namespace Faults.Tests;

/// <summary>
/// The configuration server misbehaving during the remote update (global, then advert configuration), with the
/// app's own web client (time-out shortened to 1 s) and preference store, the real SDK and mediation.
/// </summary>
[Collection(FaultsCollection.Name)]
public sealed class ConfigServerFaults(FaultTable table, ITestOutputHelper output)
{
    /// <summary>
    /// Stored before the update; comparing the stored text with it afterwards tells whether it was
    /// replaced.
    /// </summary>
    private const string OldGb = """{"appname":"Spindle","appdesc":"stored","channel":"desktop","debug":false}""";

    public static TheoryData<string> Cases => new() { "refused", "timeout", "500", "empty body", "5 MiB body", "invalid UTF-8", "not JSON", "lone surrogates" };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Remote_update_against_a_failing_server(string kind)
    {
        var data = new TempFolder();
        WebApplication? server = null;
        try
        {
            string address;
            if (kind == "refused") address = ClosedPortAddress();
            else
            {
                Serve(data.Path, kind);
                // Port 0 lets the system choose a free port, so the address can be read only once
                // the server has started.
                server = ConfigServerApp.Build(["--data", data.Path, "--port", "0"], _ => { });
                await server.StartAsync();
                address = ConfigServerApp.BoundAddresses(server).First(a => a.StartsWith("http://127.0.0.1:", StringComparison.Ordinal));
            }
            Run(kind, address);
        }
        finally
        {
            // The server stops before its data folder is deleted. It is null in the refused case
            // and when the setup failed before Build returned.
            if (server is not null) { await server.StopAsync(); await server.DisposeAsync(); }
            data.Dispose();
        }
    }

    private void Run(string kind, string address)
    {
        using var run = new InProcessRun(new AppOptions { Seed = 3 });
        ((HttpWebRequests)run.App.Services.Web).Timeout = TimeSpan.FromSeconds(1);
        var prefs = run.App.Services.Prefs;
        var oldAd = run.App.Services.Files.ReadStreamingAsset("adcfg.json")!;
        // Both copies are stored before init, so the update has an earlier state that it must not
        // spoil.
        prefs.SetString("gbconfig", OldGb);
        prefs.SetString("adconfig", oldAd);
        QORVUtil.ConfigServerAddress = address;

        Exception? escaped = null;
        bool finished = false;
        try
        {
            QORVManager.init();
            finished = FrameRoutines.RunToEnd(run, QORVManager.updateRemoteConfig());
            run.Seconds(1);
        }
        catch (Exception e) { escaped = e; }

        var gb = prefs.GetString("gbconfig");
        var ad = prefs.GetString("adconfig");
        // A copy may be unchanged or a new JSON object. The 5 MiB body, for one, is a well-formed
        // object, so storing it is allowed; malformed text is not.
        bool storedOk = (gb == OldGb || IsObject(gb)) && (ad == oldAd || IsObject(ad));
        bool placements = QORVManager.adManagerForTests?.getPlacement("levelend_it") is not null;
        bool errorLogged = run.Log.Lines.Any(l => l.Severity == LogSeverity.Error && l.Message.Contains("remote config", StringComparison.Ordinal));
        bool held = escaped is null && finished && storedOk && placements && errorLogged;
        var row = table.Record("config server", kind,
            "no exception escapes; update ends; stored configs old (or valid new); placements served",
            held, escaped is not null ? escaped.GetType().Name + ": " + escaped.Message
                : $"ended {finished}, stored old {gb == OldGb}/{ad == oldAd}, placements {placements}, error logged {errorLogged}");
        output.WriteLine(FaultTable.Format([row]));
        Assert.True(held, row.Detail);
    }

    /// <summary>
    /// Null, empty and malformed text give false, and so does valid JSON of another kind, such as
    /// an array or a number.
    /// </summary>
    private static bool IsObject(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        try { return JsonNode.Parse(text) is JsonObject; }
        catch (System.Text.Json.JsonException) { return false; }
    }

    /// <summary>
    /// Prepares the folder for one kind of fault: control.json changes how the server answers,
    /// while Both puts the same bytes into the two configuration files.
    /// </summary>
    private static void Serve(string dir, string kind)
    {
        var folder = Path.Combine(dir, "default");
        Directory.CreateDirectory(folder);
        void Both(byte[] bytes)
        {
            File.WriteAllBytes(Path.Combine(folder, "gbcfg.json"), bytes);
            File.WriteAllBytes(Path.Combine(folder, "adcfg.json"), bytes);
        }
        switch (kind)
        {
            // The answer comes after 3 s but the client gives up after 1 s. The bodies are valid
            // empty objects, so the delay is the one fault.
            case "timeout": File.WriteAllText(Path.Combine(dir, "control.json"), """{"delayMs":3000}"""); Both("{}"u8.ToArray()); break;
            case "500": File.WriteAllText(Path.Combine(dir, "control.json"), """{"status":500}"""); break;
            case "empty body": File.WriteAllText(Path.Combine(dir, "control.json"), """{"empty":true}"""); break;
            // 5 << 20 is 5,242,880 letters, so the size is the unusual part and the JSON is well
            // formed.
            case "5 MiB body": Both(Encoding.UTF8.GetBytes("{\"appname\":\"" + new string('a', 5 << 20) + "\"}")); break;
            // 0xC3 must be followed by a continuation byte, which 0x28 is not, and 0xFF and 0xFE
            // do not occur in UTF-8.
            case "invalid UTF-8": Both([.. "{\"appname\":\""u8, 0xC3, 0x28, 0xFF, 0xFE, .. "\",\"placeList\":[]}"u8]); break;
            case "not JSON": Both("<html><body>502 Bad Gateway</body></html>"u8.ToArray()); break;
            case "lone surrogates":
                // The escapes are plain ASCII in the file and fit the JSON grammar, but each names
                // half of a UTF-16 pair, so trouble can start only when the strings are decoded.
                // They stand in a value, in a property name and inside an app id.
                Both(Encoding.UTF8.GetBytes("{\"appname\":\"Spindle\",\"channel\":\"\\ud800\",\"\\udfaa\":1,\"vendorList\":[{\"name\":\"TopOn\",\"appid\":\"a|\\udc00\"}]," +
                                            "\"placeList\":[{\"name\":\"levelend_it\",\"type\":\"Interstitial\",\"launchTime\":0,\"show\":true,\"adList\":[]}]}"));
                break;
        }
    }

    /// <summary>
    /// Lets the system pick a free loopback port and closes the listener again, so a connection
    /// there is refused. The port is read before Stop, because the listener reports the real number
    /// only while it is active.
    /// </summary>
    private static string ClosedPortAddress()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return "http://127.0.0.1:" + port;
    }
}
