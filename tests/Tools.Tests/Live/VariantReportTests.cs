/*
 * Tests how recorded events are divided into sessions per variant and how the report command
 * compares the resulting groups. The first test calls LiveGroups.Split and Order on events built
 * in memory. The second writes event files with Device, runs the command in process through
 * Report, then reads back its JSON, its printed text and its chart. Its numbers of shows are
 * constant within a variant, so the expected figures can be worked out by hand.
 */
using System.Text.Json.Nodes;
using Spindle.App;
using Spindle.Tools.Live;
using Spindle.Tools.Report;

namespace Tools.Tests.Live;

/// <summary>`spindle report --by variant`: sessions split by variant, and the groups compared with their intervals.</summary>
public sealed class VariantReportTests : IDisposable
{
    private static readonly DateTimeOffset T0 = new(2025, 1, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not share this folder.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Makes one event the given number of seconds after T0. A null variant leaves out both the
    /// experiment and the variant field, which is what makes an event untagged.
    /// </summary>
    private static EventRecord E(double at, string? variant, string name = "ADSHOW_levelend_it_show")
    {
        var fields = new Dictionary<string, string>();
        if (variant is not null)
        {
            fields["experiment"] = "x";
            fields["variant"] = variant;
        }
        return new EventRecord(T0.AddSeconds(at), "umeng", name, fields);
    }

    [Fact]
    public void A_sessions_untagged_start_takes_its_first_variant_and_a_change_or_an_end_splits_it()
    {
        // In d0 the two untagged events join the "a" that follows, giving 4 events. The time then
        // falls from 3 back to 0, which starts a new session although the variant is still "a".
        // The untagged event after it comes after a tag, not before one, so it stands alone under
        // NoVariant.
        var device0 = new DeviceEvents("d0", [E(0, null), E(1, null), E(2, "a"), E(3, "a"), /* next run */ E(0, "a"), E(1, null)], 0);
        var device1 = new DeviceEvents("d1", [E(0, "b"), E(1, "c"), E(2, "c")], 0);
        var device2 = new DeviceEvents("d2", [E(0, null)], 0);
        var split = LiveGroups.Split([device0, device1, device2]);
        Assert.Equal(
            [(0, "a", 4), (0, "a", 1), (0, LiveGroups.NoVariant, 1), (1, "b", 1), (1, "c", 2), (2, LiveGroups.NoVariant, 1)],
            split.Select(s => (s.Device, s.Variant, s.Events.Count)));
        // NoVariant comes last here although it occurs in the split before "b" and "c".
        Assert.Equal(["a", "b", "c", LiveGroups.NoVariant], LiveGroups.Order(split));
    }

    /// <summary>A device's events file: per session, a request and a ready of an AdMob unit, then a show per level end.</summary>
    private string Device(string name, string variant, int sessions, int shows)
    {
        var dir = _folder.File(name);
        Directory.CreateDirectory(Path.Combine(dir, "analytics"));
        var lines = new List<string>();
        for (int s = 0; s < sessions; s++)
        {
            // Starting again from zero makes the times fall back at each new session, and that
            // fall is what separates the sessions in the file.
            double t = 0;
            // Each call moves the clock on by one second, so the order of the calls is the order
            // of the events. With 3 shows a session has 8 lines, at seconds 1 to 8.
            string Line(string ev, string param) =>
                Spindle.Tools.Report.EventLine.Format(T0.AddSeconds(t += 1), "umeng", ev, param, "ecpm-test", variant);
            lines.Add(Line("Admob-Interstitial", "reporter,unity|ad-id,u1|event-name,request"));
            lines.Add(Line("Admob-Interstitial", "reporter,unity|ad-id,u1|event-name,onAdReady"));
            for (int i = 0; i < shows; i++)
            {
                lines.Add(Line("ADSHOW_levelend_it_show", "reporter,unity"));
                lines.Add(Line("Admob-Interstitial", "reporter,unity|ad-id,u1|event-name,onAdShow"));
            }
        }
        File.WriteAllLines(Path.Combine(dir, "analytics", "events.jsonl"), lines);
        return dir;
    }

    private static (int Code, string Out, string Err) Report(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = AppMain.Run(["report", .. args], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Groups_are_compared_against_the_first_with_intervals_over_their_devices()
    {
        // Sessions add up to 2+2+1 for control, 2+1+2 for more-ads and 1 for lonely. Shows per
        // session are 1, 3 and 2 in that order.
        string[] dirs =
        [
            Device("a1", "control", 2, 1), Device("a2", "control", 2, 1), Device("a3", "control", 1, 1),
            Device("b1", "more-ads", 2, 3), Device("b2", "more-ads", 1, 3), Device("b3", "more-ads", 2, 3),
            Device("c1", "lonely", 1, 2),
        ];
        var json = _folder.File("out/variants.json");
        var chart = _folder.File("out/variants.png");
        var (code, output, error) = Report([.. dirs, "--by", "variant", "--json", json, "--chart", chart]);
        Assert.True(code == 0, error);

        var groups = JsonNode.Parse(File.ReadAllText(json))!["groups"]!.AsArray();
        // The groups come sorted by name, not in the order of the folders: "lonely" is passed last
        // but stands second. The indexes used below depend on this.
        Assert.Equal(["control", "lonely", "more-ads"], groups.Select(g => (string?)g!["variant"]));
        Assert.Equal([3, 1, 3], groups.Select(g => (int)g!["devices"]!));
        Assert.Equal([5, 1, 5], groups.Select(g => (int)g!["sessions"]!));
        // Finds the one entry for a figure over the network "all". Single throws if there is none
        // or more than one, so a duplicate entry fails the test too.
        JsonNode Figure(JsonNode group, string list, string name) =>
            group[list]!.AsArray().Single(f => (string?)f!["figure"] == name && (string?)f["network"] == "all")!;

        // Each more-ads device shows exactly 3 ads per session, so the interval shrinks to the
        // value itself. Against control the difference is 3 - 1 = 2.
        var ads = Figure(groups[2]!, "figures", "ads per session");
        Assert.Equal((3.0, 3.0, 3.0), ((double)ads["value"]!, (double)ads["ci95_low"]!, (double)ads["ci95_high"]!));
        var more = Figure(groups[2]!, "difference", "ads per session");
        Assert.Equal(("control", 2.0, true), ((string?)groups[2]!["against"], (double)more["difference"]!, (bool)more["significant"]!));
        Assert.Null(groups[0]!["difference"]);
        // one device: a value, but no interval and no significance
        Assert.Null(Figure(groups[1]!, "figures", "ads per session")["ci95_low"]);
        Assert.False((bool)Figure(groups[1]!, "difference", "ads per session")["significant"]!);

        Assert.Contains("experiment ecpm-test: 3 groups, 7 devices (data folders), 11 sessions", output);
        Assert.Contains("difference: more-ads against control", output);
        // The columns are the control value, the more-ads value and their signed difference.
        Assert.Matches(@"ads per session\s+1\.00\s+3\.00\s+\+2\.00\s", output);
        // These are the first four bytes of the PNG signature; the picture itself is not compared.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(chart)[..4]);
    }
}
