/*
 * Each case breaks one file, launches the app from its own AppProcess copy and folds what it sees
 * (exit codes, output lines, the summary line) into a single `held` flag. The flag goes into the
 * shared FaultTable first and is asserted last, so a case that fails still has its row. Preference
 * cases run the app twice over one data folder, because the second run shows whether progress
 * survived. Packaged cases run it once and then run `check` on the same broken copy, to compare
 * the two reports.
 */
using System.Diagnostics;
using System.Text;
using Faults.Tests.Support;
using Xunit.Abstractions;

namespace Faults.Tests;

/// <summary>
/// The app run as a player runs it, with hostile things in its data folder and in its packaged files: it starts,
/// plays, keeps progress, and names each broken file in one line (as `spindle check` does).
/// </summary>
[Collection(FaultsCollection.Name)]
public sealed class HostileFileFaults(FaultTable table, ITestOutputHelper output)
{
    /// <summary>
    /// The preference test depends on this finishing exactly one level: the first run completes
    /// level 1, so the second has to report scene 2.
    /// </summary>
    private static readonly string[] Play = ["--headless", "--autoplay", "--max-levels", "1", "--seed", "5"];

    /// <summary>
    /// These strings are also the switch labels below and part of the table row, so a renamed case
    /// must change in both places or no file gets broken.
    /// </summary>
    public static TheoryData<string> PreferenceCases => new() { "a folder", "a named pipe", "a lone surrogate text", "a 0xFF byte in a key" };

    [Theory]
    [MemberData(nameof(PreferenceCases))]
    public void Something_unreadable_at_the_preference_file_is_moved_aside_and_progress_is_kept(string kind)
    {
        // There is no mkfifo to call on Windows, so the case returns early there and leaves no row
        // in the table.
        if (kind == "a named pipe" && OperatingSystem.IsWindows()) return;
        using var app = new AppProcess();
        using var data = new TempFolder();
        var prefs = Path.Combine(data.Path, "prefs.json");
        switch (kind)
        {
            case "a folder": Directory.CreateDirectory(prefs); break;
            case "a named pipe": Process.Start("mkfifo", [prefs])!.WaitForExit(); break;
            // The raw string literal keeps the backslash, so the file is plain ASCII holding a
            // JSON escape for a high surrogate with no partner. The bytes are valid UTF-8; only
            // the decoded text is not valid.
            case "a lone surrogate text": File.WriteAllText(prefs, """{"version":1,"entries":{"k":{"text":"\ud800"}}}"""); break;
            // Written as bytes because 0xFF never occurs in UTF-8 and no text write would produce
            // it.
            case "a 0xFF byte in a key": File.WriteAllBytes(prefs, [.. "{\"version\":1,\"entries\":{\"k"u8, 0xFF, .. "\":{\"text\":\"a\"}}}"u8]); break;
        }
        var first = app.Run([.. Play, "--data-dir", data.Path]);
        var second = app.Run([.. Play, "--data-dir", data.Path]);
        // Summed over both runs: a second run that moved the file again would give 2 and fail the
        // case.
        int movedLines = Count(first.Stderr, "moved it to") + Count(second.Stderr, "moved it to");
        // A missing summary is null, and `== true` turns that into a failure. The trailing space
        // in "scene=2 " keeps scene=20 from matching. GetFileSystemEntries is used because in the
        // folder case the entry moved aside is a directory, which GetFiles would not list.
        bool held = first.ExitCode == 0 && second.ExitCode == 0 && movedLines == 1 &&
                    first.Summary?.Contains("levels_completed=1") == true && second.Summary?.Contains("scene=2 ") == true &&
                    !first.Stderr.Contains("Unhandled exception") && Directory.GetFileSystemEntries(data.Path, "prefs.json.unreadable-*").Length == 1;
        var row = table.Record("preferences", $"prefs.json is {kind}", "moved aside with one line; the next run continues at level 2",
            held, $"exit {first.ExitCode}/{second.ExitCode}, moved lines {movedLines}, second run: {second.Summary}");
        output.WriteLine(FaultTable.Format([row]));
        Assert.True(held, row.Detail + "\n" + first.Stderr.Split('\n').FirstOrDefault(l => l.Contains("prefs", StringComparison.Ordinal)));
    }

    public static TheoryData<string, string> PackagedCases => new()
    {
        { "StreamingAssets/gbcfg.json", "a lone surrogate value" },
        { "StreamingAssets/gbcfg.json", "over the size limit" },
        { "StreamingAssets/adcfg.json", "invalid UTF-8" },
        { "Resources/localizations/string.txt", "NUL bytes and a cut" },
        { "StreamingAssets/levels.json", "a lone surrogate in level 2" },
        { "buildsettings.json", "a lone surrogate key" },
        { "adsandbox.json", "a huge number" },
    };

    [Theory]
    [MemberData(nameof(PackagedCases))]
    public void A_broken_packaged_file_is_named_at_start_up_and_by_check_and_the_run_plays(string relative, string kind)
    {
        using var app = new AppProcess();
        using var data = new TempFolder();
        var file = Path.Combine(app.Assets, relative);
        var text = File.ReadAllText(file);
        switch (kind)
        {
            case "a lone surrogate value": File.WriteAllText(file, text.Replace("\"desktop\"", "\"\\ud800\"")); break;
            // Reopens the JSON object by dropping its closing brace, adds a string of 17 << 20 =
            // 17,825,792 characters, and closes it again, so the size is what is wrong and not the
            // syntax.
            case "over the size limit": File.WriteAllText(file, text.TrimEnd().TrimEnd('}') + ",\"pad\":\"" + new string('x', 17 << 20) + "\"}"); break;
            // 0xC0 is not allowed anywhere in UTF-8. The text needs at least 40 characters for the
            // split.
            case "invalid UTF-8": File.WriteAllBytes(file, [.. Encoding.UTF8.GetBytes(text[..40]), 0xC0, 0xAF, .. Encoding.UTF8.GetBytes(text[40..])]); break;
            // cut at the row break nearest the middle, so the rows left all hold their "|" whatever the file's length
            case "NUL bytes and a cut": File.WriteAllText(file, text[..(text.LastIndexOf('\n', text.Length / 2) + 1)].Replace("|", "\0|")); break;
            case "a lone surrogate in level 2":
                // The comma in the search text keeps level 20 and the like from matching.
                int level2 = text.IndexOf("\"level\": 2,", StringComparison.Ordinal);
                int row = text.IndexOf("\"O", level2, StringComparison.Ordinal);
                File.WriteAllText(file, text[..(row + 2)] + "\\ud800" + text[(row + 2)..]);
                break;
            case "a lone surrogate key": File.WriteAllText(file, text.Replace("\"app_version\"", "\"\\udfaa\"")); break;
            // Valid JSON grammar, but far beyond the range of a double (about 1.8e308).
            case "a huge number": File.WriteAllText(file, """{"defaults":{"fillRate":1e99999}}"""); break;
        }
        var run = app.Run([.. Play, "--data-dir", data.Path]);
        var check = app.Run(["check"]);
        // "packaged file FILE is broken: PLACE: PROBLEM (N more; ...)"; FILE may name two string resources joined by " + "
        var named = run.Stderr.Split('\n').Where(l => l.Contains("packaged file ", StringComparison.Ordinal) && l.Contains(file, StringComparison.Ordinal) &&
                                                       l.Contains(" is broken: ", StringComparison.Ordinal)).ToList();
        string named0 = named.Count == 1 ? named[0] : "";
        // 14 is the length of "packaged file " and 12 below that of " is broken: ". With an empty
        // line both searches give -1, so from is 13 and broken is -1, and the guard below yields
        // an empty finding instead of a bad slice.
        int from = named0.IndexOf("packaged file ", StringComparison.Ordinal) + 14, broken = named0.IndexOf(" is broken: ", StringComparison.Ordinal);
        // Turns "packaged file F is broken: P: X (2 more; ...)" into "F: P: X", the form looked
        // for in the output of `check`.
        var finding = broken > from ? named0[from..broken] + ": " + named0[(broken + 12)..].Split(" (")[0] : "";
        // The length test matters because Contains("") is true for any string, so an empty finding
        // would otherwise pass.
        bool held = run.ExitCode == 0 && run.Summary?.Contains("levels_completed=1") == true && named.Count == 1 &&
                    !run.Stderr.Contains("Unhandled exception") && check.ExitCode == 1 && finding.Length > 0 && check.Stdout.Contains(finding);
        var caseName = $"{Path.GetFileName(file)} with {kind}";
        var tableRow = table.Record("packaged files", caseName, "the run plays; one start-up line names the file; check names the same problem",
            held, $"exit {run.ExitCode}, {run.Summary}, lines naming it {named.Count}, check exit {check.ExitCode}: {finding[(finding.LastIndexOf('/') + 1)..]}");
        output.WriteLine(FaultTable.Format([tableRow]));
        Assert.True(held, tableRow.Detail + "\n" + string.Join("\n", check.Stdout.Split('\n').Take(3)));
    }

    /// <summary>
    /// Counts lines, not occurrences: a line holding the part twice counts once.
    /// </summary>
    private static int Count(string text, string part) => text.Split('\n').Count(l => l.Contains(part, StringComparison.Ordinal));
}
