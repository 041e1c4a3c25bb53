/*
 * Records a short autoplayed run through AppMain.Run, edits the recording's lines, and replays the
 * result to compare verdict, summary and files. Record returns the lines without their checksum,
 * the test changes them, Sealed writes them back under a new checksum, and Spindle runs the
 * replay. The edits rely on the line layout: the header is the second line, frame lines begin with
 * their number, and checkpoints and the end read "note N text" and "end N ...". Recording and
 * replay share one process, so class-wide state is reset before each run.
 */
using System.Security.Cryptography;
using System.Text;
using App.Tests.Flow;
using Spindle.App;
using Spindle.Game;

namespace App.Tests.Hosting;

/// <summary>
/// A run recorded and replayed in this process, its recording edited in between (and sealed again with its checksum):
/// the replay's word on whether it went as the recording did, and where it did not.
/// </summary>
[Collection(FlowCollection.Name)]
public sealed class ReplayInProcessTests : IDisposable
{
    /// <summary>
    /// The text of the checkpoint noted when the level loads; the tests find that line by this
    /// ending.
    /// </summary>
    private const string Level = "scene 1";

    private readonly TempFolder _dir = new();
    private int _folders;

    public ReplayInProcessTests() => ClassWideState.Reset();

    public void Dispose()
    {
        ClassWideState.Reset();
        _dir.Dispose();
    }

    /// <summary>
    /// Gives data1, data2 and so on, so the recording and the replay of one test get separate
    /// folders. A test that needs files there beforehand creates the folder itself.
    /// </summary>
    private string NewDataDir() => _dir.File("data" + ++_folders);

    private static (int Code, string Out, string Err) Spindle(params string[] args)
    {
        // Without this, state left by the recording run could reach the replay and change its
        // course.
        ClassWideState.Reset();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = AppMain.Run(args, stdout, stderr);
        // Carriage returns are dropped so that splitting and comparing on \n works on Windows as
        // well.
        return (code, stdout.ToString().Replace("\r", ""), stderr.ToString().Replace("\r", ""));
    }

    /// <summary>
    /// Single makes a run with no summary line, or with two, fail here.
    /// </summary>
    private static string Summary(string stdout) => stdout.Split('\n').Single(l => l.StartsWith("summary: ", StringComparison.Ordinal));

    /// <summary>The level autoplayed from the start-up scene, recorded: its file's lines without the checksum.</summary>
    private (List<string> Lines, string Summary) Record(string dataDir, params string[] extra)
    {
        var file = _dir.File("run.rec");
        var run = Spindle(["--headless", "--verbose", "--autoplay", "--max-levels", "1", "--seed", "5", "--record", file, "--data-dir", dataDir, .. extra]);
        Assert.True(run.Code == 0, run.Err);
        // the SDK's own error lines aside, nothing went wrong, and the whole recording was written
        Assert.DoesNotContain(run.Err.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal) && !l.Contains("QORVMSG"));
        // The third word of the summary is "frames=N". With "frames=600" the slice leaves 600, and
        // the log must say "600 frames written".
        var summary = Summary(run.Out);
        Assert.Contains($"[info] recording {file}: {summary.Split(' ')[2]["frames=".Length..]} frames written\n", run.Err);
        var lines = File.ReadAllText(file).Split('\n').ToList();
        // The file ends with a newline, so the last element of the split is empty and the checksum
        // is the one before it. Both are cut off below.
        Assert.StartsWith("sha256 ", lines[^2]);
        return (lines[..^2], summary);
    }

    /// <summary>The lines as a recording again, with the checksum of what they hold.</summary>
    private string Sealed(IEnumerable<string> lines)
    {
        // The hash covers each byte before the checksum line, the last newline included, so the
        // same bytes are hashed and written.
        var body = Encoding.UTF8.GetBytes(string.Join("\n", lines) + "\n");
        var file = _dir.File("edited.rec");
        File.WriteAllBytes(file, [.. body, .. Encoding.ASCII.GetBytes("sha256 " + Convert.ToHexStringLower(SHA256.HashData(body)) + "\n")]);
        return file;
    }

    /// <summary>The files of a data folder and their text, its log aside.</summary>
    private static List<(string, string)> Files(string dataDir) =>
        Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories).Where(f => !f.Contains("logs")).Order()
            .Select(f => (f, File.ReadAllText(f))).ToList();

    /// <summary>
    /// Header, note and end lines start with a letter, so a leading digit is enough to tell a frame
    /// line.
    /// </summary>
    private static bool IsFrame(string line) => line.Length > 0 && char.IsAsciiDigit(line[0]);
    /// <summary>
    /// Takes the text up to the first space, or the whole line when it has none: "120 p 270 480"
    /// and "120" both give 120.
    /// </summary>
    private static long FrameOf(string line) => long.Parse(line.AsSpan(0, line.IndexOf(' ') is var s and > 0 ? s : line.Length));
    private static long NoteFrame(string line) => long.Parse(line.Split(' ')[1]);
    /// <summary>
    /// Replaces the number and keeps the rest: "120 p 270 480" shifted by 5 becomes "125 p 270
    /// 480". The line must contain a space.
    /// </summary>
    private static string Shifted(string line, int by) => (FrameOf(line) + by) + line[line.IndexOf(' ')..];

    private static string Diverged(string where) => "replay: went differently from the recording: " + where;

    private static string Analytics(string dataDir) => File.ReadAllText(Path.Combine(dataDir, "analytics", "events.jsonl"));
    private static string DeviceId(string dataDir) => File.ReadAllText(Path.Combine(dataDir, "device_id")).Trim();

    [Theory]
    [InlineData("as recorded")]
    [InlineData("into a folder with its device id")]
    [InlineData("with its sandbox file gone")]
    [InlineData("made by another build")]
    [InlineData("the level's button pressed later")]
    [InlineData("checkpoints moved, stopped before the last")]
    [InlineData("the frames cut short")]
    [InlineData("its last checkpoint dropped")]
    [InlineData("frames past the recorded end")]
    [InlineData("stopped earlier by --frames")]
    public void A_replay_says_whether_it_went_as_recorded_and_names_the_first_checkpoint_where_it_did_not(string edit)
    {
        string recordedDir = NewDataDir(), dataDir = NewDataDir();
        var sandbox = _dir.File("no-fill.adsandbox.json");
        File.WriteAllText(sandbox, """{"defaults":{"fillRate":0}}""");
        // The one case that records with a sandbox; the others leave the file unused.
        var (lines, recordedSummary) = edit == "with its sandbox file gone" ? Record(recordedDir, "--ads-sandbox", sandbox) : Record(recordedDir);
        // Single also checks that the level loaded exactly once, so its frame is unambiguous.
        int levelNote = lines.IndexOf(lines.Single(l => l.StartsWith("note ", StringComparison.Ordinal) && l.EndsWith(" " + Level, StringComparison.Ordinal)));
        long level = NoteFrame(lines[levelNote]);
        int end = lines.FindIndex(l => l.StartsWith("end ", StringComparison.Ordinal));
        string[] extra = [];
        string[] expected;
        // A case that expects the recorded summary must set this, since the final check also fails
        // when summaries agree unexpectedly.
        bool sameSummary = false;
        switch (edit)
        {
            case "as recorded":
            case "into a folder with its device id":
                if (edit != "as recorded")
                {
                    Directory.CreateDirectory(dataDir);
                    // The newline after the id is harmless to the comparison below, as DeviceId
                    // trims what it reads.
                    File.WriteAllText(Path.Combine(dataDir, "device_id"), DeviceId(recordedDir) + "\n");
                }
                expected = ["replay: went as the recording did"];
                sameSummary = true;
                break;
            case "with its sandbox file gone":
                // the sandbox's text is in the recording: no ad fills in the replay either
                File.Delete(sandbox);
                Assert.Contains($"\"ads_sandbox_file\":\"{sandbox}\"", lines[1]);
                // Shows that the sandbox had its effect while recording; otherwise an equal
                // summary would prove nothing about the replay.
                Assert.Contains(" ads_shown=0 ", recordedSummary);
                expected = ["replay: went as the recording did"];
                sameSummary = true;
                break;
            case "made by another build":
                // Puts "0.9-" in front of the real version. Expected lines are compared by their
                // beginning, so the version itself need not be known here.
                lines[1] = lines[1].Replace("\"app_version\":\"", "\"app_version\":\"0.9-");
                expected = ["replay: the recording was made by another build (app version 0.9-", "replay: went as the recording did"];
                sameSummary = true;
                break;
            case "the level's button pressed later":
            {
                // the press on the level's button and its release, five frames later
                int press = lines.FindLastIndex(levelNote, l => IsFrame(l) && l.EndsWith(" d", StringComparison.Ordinal));
                // The next frame line after the press is its release. Both move by the same
                // amount, so the press keeps its length.
                int release = lines.FindIndex(press + 1, IsFrame);
                lines[press] = Shifted(lines[press], 5);
                lines[release] = Shifted(lines[release], 5);
                expected = [Diverged($"at frame {level} the recording has \"{Level}\"; this run has \"{Level}\" at frame {level + 5}")];
                // the level still ends at the same frame, with the same summary: only the checkpoint tells
                sameSummary = true;
                break;
            }
            case "checkpoints moved, stopped before the last":
            {
                // every checkpoint after the first one frame later, and the run stopped before the last: only the first
                // difference is named
                var notes = lines.Select((l, i) => (l, i)).Where(n => n.l.StartsWith("note ", StringComparison.Ordinal)).Skip(1).ToList();
                // Splitting into at most three parts keeps the spaces of the text: "note 340 scene
                // 1" becomes "note 341 scene 1".
                foreach (var (l, i) in notes) lines[i] = $"note {NoteFrame(l) + 1} {l.Split(' ', 3)[2]}";
                var first = notes[0].l.Split(' ', 3);
                // Counted from the unshifted frame of the last checkpoint, so the run ends before
                // reaching it.
                extra = ["--frames", (NoteFrame(notes[^1].l) - 10).ToString()];
                // The recording now holds the frame plus one, while the run itself still reaches
                // the checkpoint at the old frame.
                expected = [Diverged($"at frame {long.Parse(first[1]) + 1} the recording has \"{first[2]}\"; this run has \"{first[2]}\" at frame {first[1]}"),
                    $"replay: ended differently from the recording, which ended with \"{recordedSummary}\""];
                break;
            }
            case "the frames cut short":
            {
                // the frames and their checkpoints end ten before the level loads, the recorded summary kept
                long cut = level - 10;
                // Lines that are neither frames nor checkpoints count as -1 and so are kept, the
                // header and the end line among them.
                lines = lines.Where(l => (IsFrame(l) ? FrameOf(l) : l.StartsWith("note ", StringComparison.Ordinal) ? NoteFrame(l) : -1) < cut).ToList();
                // The removed lines moved the end line up, so its index must be looked up again.
                end = lines.FindIndex(l => l.StartsWith("end ", StringComparison.Ordinal));
                lines[end] = $"end {cut} " + lines[end].Split(' ')[2];
                expected = [$"replay: ended differently from the recording, which ended with \"{recordedSummary}\""];
                break;
            }
            case "its last checkpoint dropped":
            {
                int last = lines.FindLastIndex(l => l.StartsWith("note ", StringComparison.Ordinal));
                var note = lines[last].Split(' ', 3);
                lines.RemoveAt(last);
                // The run itself is unchanged and so is its summary; the only difference is a
                // checkpoint that the recording no longer has.
                expected = [Diverged($"this run has \"{note[2]}\" at frame {note[1]}, past the recording's last checkpoint")];
                sameSummary = true;
                break;
            }
            case "frames past the recorded end":
            {
                // a minute more of presses: the replay still stops where the recorded run's own stop did
                var parts = lines[end].Split(' ');
                long frames = long.Parse(parts[1]);
                // One press every 60 frames: for a recording of 600 frames they fall on 600, 660
                // and on to 4140, and the new end is 4200.
                lines.InsertRange(end, Enumerable.Range(0, 60).Select(i => $"{frames + i * 60} p 270 480 h 1 d"));
                // The insertion pushed the end line down by 60.
                lines[end + 60] = $"end {frames + 3600} {parts[2]}";
                expected = ["replay: went as the recording did"];
                sameSummary = true;
                break;
            }
            case "stopped earlier by --frames":
            {
                // ten frames before the last checkpoint
                var last = lines.Last(l => l.StartsWith("note ", StringComparison.Ordinal)).Split(' ', 3);
                // The earlier checkpoints still match, so the first difference is the one the run
                // never reached.
                extra = ["--frames", (long.Parse(last[1]) - 10).ToString()];
                expected = [Diverged($"at frame {last[1]} the recording has \"{last[2]}\"; this run ended before it"),
                    $"replay: ended differently from the recording, which ended with \"{recordedSummary}\""];
                break;
            }
            default: throw new ArgumentException(edit);
        }

        // the verdict is an information line when it went as recorded: --verbose writes it on standard error
        var replay = Spindle(["--headless", "--verbose", "--replay", Sealed(lines), "--data-dir", dataDir, .. extra]);

        Assert.True(replay.Code == 0, replay.Err);
        // Cuts off what the log puts before "replay: ", so that the texts compare from there.
        var warnings = replay.Err.Split('\n').Where(l => l.Contains("replay: ")).Select(l => l[(l.IndexOf("replay: ", StringComparison.Ordinal))..]).ToList();
        // The count must match as well, so an extra verdict line fails the test; each line need
        // only begin with its expected text.
        Assert.True(warnings.Count == expected.Length && warnings.Zip(expected).All(p => p.First.StartsWith(p.Second, StringComparison.Ordinal)),
            string.Join("\n", warnings));
        // Compares two truths: a case with sameSummary false must really end with another summary.
        Assert.Equal(sameSummary, Summary(replay.Out) == recordedSummary);
        // the same device, and the same run as the analytics see it
        Assert.Equal(DeviceId(recordedDir), DeviceId(dataDir));
        // The pattern matches a single-line verdict only, so the case made by another build, with
        // its two lines, is not compared here.
        if (expected is ["replay: went as the recording did"]) Assert.Equal(Analytics(recordedDir), Analytics(dataDir));
    }

    /// <summary>
    /// Each row names a way to spoil the start and the text that the refusal must contain.
    /// </summary>
    [Theory]
    [InlineData("a used data folder", "holds other preferences than the recorded run started with; replay into a new folder (--data-dir)")]
    [InlineData("another device's folder", "belongs to another device id than the recorded run's; replay into a new folder (--data-dir)")]
    [InlineData("an option of its own", "--seed: cannot be combined with --replay: the recording holds the run's options")]
    [InlineData("a header without its scene", "damaged: its header lacks the kind of run, the scene or the preferences")]
    [InlineData("a header that is null", "damaged: its header lacks the kind of run, the scene or the preferences")]
    [InlineData("a header cut short", "damaged: its header is not readable: ")]
    public void A_replay_that_cannot_start_as_its_recording_did_is_refused_and_leaves_the_folder_as_it_was(string kind, string problem)
    {
        string used = NewDataDir(), dataDir = NewDataDir();
        var (lines, _) = Record(used);
        string[] extra = [];
        switch (kind)
        {
            // The replay is pointed at the folder the recording has just filled.
            case "a used data folder": dataDir = used; break;
            case "another device's folder":
                Directory.CreateDirectory(dataDir);
                File.WriteAllText(Path.Combine(dataDir, "device_id"), "another-device\n");
                break;
            case "an option of its own": extra = ["--seed", "2"]; break;
            case "a header without its scene": lines[1] = lines[1].Replace("\"scene\":\"Start\",", ""); break;
            // Valid JSON that holds no object, which is a different case from text that cannot be
            // parsed.
            case "a header that is null": lines[1] = "header null"; break;
            // Forty characters end inside the JSON object, so parsing fails.
            case "a header cut short": lines[1] = lines[1][..40]; break;
        }
        // Taken after the recording and before the replay, so a difference at the end can only
        // come from the replay.
        var before = Files(used);

        var replay = Spindle(["--headless", "--replay", Sealed(lines), "--data-dir", dataDir, .. extra]);

        Assert.Equal(2, replay.Code);
        // A refusal comes before there is anything to report: exit code 2, no summary, and the
        // problem on standard error.
        Assert.Equal("", replay.Out);
        Assert.Contains(problem, replay.Err.Split('\n').First(l => l.StartsWith("spindle: ", StringComparison.Ordinal)));
        // a refused replay writes nothing over the player's own files
        Assert.Equal(before, Files(used));
    }
}
