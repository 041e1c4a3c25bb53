/*
 * Feeds the debugger's export with snapshots whose clock and texts are generated, and checks that
 * the files stay well formed. Snapshot builds one fixed shape with a single entry in each list and
 * puts the same text and ticks in many places, so one sample tries many fields at once. Because
 * the shape never changes, the number of lines in the text export must not change either, and that
 * is how a value that breaks a line is found.
 */
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using Spindle.App.Debugger;
using Spindle.Platform.Services;

namespace App.Tests.Debugger;

/// <summary>The debugger's export over generated hostile snapshots: any clock, any text from a configuration or the log.</summary>
public sealed class SessionExportTests
{
    private static DebuggerSnapshot Snapshot(long ticks, string text)
    {
        var unit = new UnitView(0, "TopOn", text, text, "TopOnIntersController", "Interstitial", "loaded", true, true, true,
            1.5, 3600, 1, 1, 0.8, null, false, text, ticks, 2, 1, 1, 0.8, 9, 0.009, 1);
        var placement = new PlacementView(text, "Interstitial", "Rotate", true, 0, true, "open", 0, 1, 0, true, [unit]);
        var fetch = new FetchView("/appserver/index.php/GetADConfig", text, ticks, ticks, 200, text, text);
        var config = new ConfigView(text, new ConfigSourceView(text, true, ticks), new ConfigSourceView("packaged", true, null),
            fetch, fetch, text, text, false, 1, 1, [text], text, text,
            [new Qorv.ConfigHistoryEntry(text, "advert", "server", [new Qorv.ConfigChange(text, "changed", text, text)], 0)],
            new LevelEndView(true, [new(LevelEndView.KeyPrefix + text, text)], 2));
        var show = new ShowView(ticks, text, "Rotate", null, 0, 0, "TopOn", text, true, [new SkipView(1, "Admob", text, "not loaded", text)]);
        var network = new NetworkView(text, 1, 0, 0.1, 0.2, null, null, null, null, 1, 0, 0.1, 0.2, 1, 1, 0);
        return new DebuggerSnapshot(ticks, text, 3, [placement], [new TimelineEntry(ticks, text, "TopOn", text, "ready", 0.5, text)],
            [show], config, [network], [text], [text]);
    }

    /// <summary>
    /// Mixes any long with the edges: zero, small values on both sides of it, and the last second a
    /// DateTime can hold (10,000,000 ticks) together with all values beyond it.
    /// </summary>
    private static Gen<long> Ticks => Gen.OneOf(Gen.Long, Gen.Long[DateTime.MaxValue.Ticks - 10_000_000, long.MaxValue],
        Gen.Const(0L), Gen.Const(DateTime.MaxValue.Ticks), Gen.Long[-10, 10]);

    [Fact]
    public void Any_clock_and_any_text_export_three_files_with_no_raw_control_character_and_no_extra_line()
    {
        // The harmless text "x" gives the line count each sample has to match.
        int plainLines = SessionExport.Text(Snapshot(638_000_000_000_000_000, "x")).Count(c => c == '\n');
        Gen.Select(Ticks, HostileText.Texts("ca-app-pub-3940256099942544/1033173712", "b5f1c0e7d3b201\r\nx\u0000\u001b[31m")).Sample((ticks, text) =>
        {
            var folder = new MemoryDataFolder();
            var json = SessionExport.Write(folder, Snapshot(ticks, text), """{"defaults":{"fillRate":1}}""");

            // Write returns the name of the JSON file; the other two share its stem, so "a.json"
            // goes with "a.txt" and "a.adsandbox.json".
            var txt = Encoding.UTF8.GetString(folder.Files[json[..^".json".Length] + ".txt"]);
            // Line breaks are exempt here because they end the lines; one that came from a value
            // is caught by the count below.
            if (txt.Any(c => c != '\n' && ControlCharacters.IsEscaped(c))) throw new Exception("a raw control character in the text export");
            if (txt.Count(c => c == '\n') != plainLines) throw new Exception("a value split a line of the text export");
            // Parsing throws on malformed JSON, so this line is a check in itself.
            var root = JsonNode.Parse(folder.Files[json])!;
            if (root["session"]!["placements"]![0]!["units"]![0]!["unitId"] is null) throw new Exception("the unit id is missing from the JSON export");
            if (!folder.Files.ContainsKey(json[..^".json".Length] + ".adsandbox.json")) throw new Exception("no sandbox file");
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void A_unit_id_with_a_line_break_and_a_nul_stays_on_its_line_escaped()
    {
        var text = SessionExport.Text(Snapshot(638_000_000_000_000_000, "id\nforged line\u0000\r"));
        Assert.Contains("  0 TopOn  id\\nforged line\\u0000\\n  TopOnIntersController", text);
        Assert.DoesNotContain("\nforged line", text);
    }
}
