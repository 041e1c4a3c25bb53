/*
 * Checks that a recorded run can be played back in another process with the same outcome. The
 * usual path is to run with --record, run again with --replay on that file in a new data folder,
 * and hand both results to SameRun, which compares the summaries and looks for the replay's own
 * verdict. Some tests go further and compare the analytics files, the device id or the lines of
 * the recording. The rest cover recordings that are refused, that can't be written, or that a
 * signal cuts short.
 */
using System.Diagnostics;
using System.Text;

namespace App.Tests.Cli;

/// <summary>Runs recorded with --record and played back with --replay, as child processes with fresh data folders.</summary>
public sealed class RecordReplayTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Counts the folders handed out, so that names within one test differ: data1, data2 and so on.
    /// </summary>
    private int _folders;

    public void Dispose() => _dir.Dispose();

    private string NewDataDir() => _dir.File("data" + ++_folders);

    /// <summary>
    /// Single throws when there is no summary line or more than one, so a broken run fails here
    /// before anything is compared.
    /// </summary>
    private static string Summary(string stdout) => stdout.Split('\n').Single(l => l.StartsWith("summary: ", StringComparison.Ordinal));

    private static string Analytics(string dataDir) => File.ReadAllText(Path.Combine(dataDir, "analytics", "events.jsonl"));

    /// <summary>
    /// The replay must have been started with --verbose, or its verdict is missing from standard
    /// error and the last check fails. The exit codes are checked first so that a failed run shows
    /// its own error text.
    /// </summary>
    private static void SameRun((int Code, string Out, string Err) recorded, (int Code, string Out, string Err) replayed)
    {
        Assert.True(recorded.Code == 0, recorded.Err);
        Assert.True(replayed.Code == 0, replayed.Err);
        // a window run's stdout may carry raylib's own lines too; the verdict is an information line (--verbose)
        Assert.Equal(Summary(recorded.Out), Summary(replayed.Out));
        Assert.Contains("replay: went as the recording did", replayed.Err);
    }

    [Fact]
    public void An_autoplayed_run_replays_without_the_bot_to_the_same_summary_also_from_stored_preferences()
    {
        string file = _dir.File("run.rec"), d1 = NewDataDir(), d2 = NewDataDir();
        var recorded = SpindleProcess.Run("--headless", "--autoplay", "--max-levels", "2", "--seed", "5", "--record", file, "--data-dir", d1);
        // The replay is given neither --autoplay nor --seed: the input and the seed have to come
        // from the file.
        var replayed = SpindleProcess.Run("--headless", "--verbose", "--replay", file, "--data-dir", d2);
        SameRun(recorded, replayed);
        Assert.Contains(" levels_completed=2 ", replayed.Out);
        Assert.Equal(Analytics(d1), Analytics(d2));
        // the completions are checkpoints as well, between the loads of the levels
        var notes = File.ReadAllLines(file).Where(l => l.StartsWith("note ", StringComparison.Ordinal)).Select(l => l.Split(' ', 3)[2]).ToList();
        // A line such as "note 1 scene Menu" was cut down to "scene Menu", so the notes are
        // compared by text and order, without their number.
        Assert.Equal(["completed 1", "completed 2"], notes.Where(n => n.StartsWith("completed ", StringComparison.Ordinal)));
        // Both bounds are exclusive: with scene 1 at index 1 and scene 2 at index 3, completed 1
        // has to be at 2. If scene 2 is missing, its index of -1 makes the range impossible and
        // the check fails.
        Assert.InRange(notes.IndexOf("completed 1"), notes.IndexOf("scene 1") + 1, notes.IndexOf("scene 2") - 1);

        // d1 now holds two passed levels: the next recording starts from them, and so does its replay in a new folder
        string second = _dir.File("second.rec"), d3 = NewDataDir();
        recorded = SpindleProcess.Run("--headless", "--autoplay", "--max-levels", "1", "--seed", "6", "--record", second, "--data-dir", d1);
        // d3 is empty while d1 held two passed levels, so this replay can only match if the
        // recording carries the preferences it started from.
        replayed = SpindleProcess.Run("--headless", "--verbose", "--replay", second, "--data-dir", d3);
        SameRun(recorded, replayed);
        Assert.Contains("note 1 scene Menu", File.ReadAllText(second));
        // Levels 1 and 2 are passed in d1, so the bot goes on with level 3.
        Assert.Contains(" scene 3", File.ReadAllText(second));
        // The device id comes along with the recording: the new folder ends up with the id of the
        // recorded one.
        Assert.Equal(File.ReadAllText(Path.Combine(d1, "device_id")), File.ReadAllText(Path.Combine(d3, "device_id")));
    }

    [Fact]
    public void A_human_bot_run_with_a_death_and_a_rewarded_continue_replays_to_the_same_run()
    {
        // level 7, seed 3: the human-like bot breaks the ball once, watches the rewarded video and goes on to pass it
        string file = _dir.File("human.rec"), d1 = NewDataDir(), d2 = NewDataDir();
        var recorded = SpindleProcess.Run("--headless", "--autoplay", "--bot", "human", "--scene", "7", "--max-levels", "1", "--seed", "3",
            "--record", file, "--data-dir", d1);
        var replayed = SpindleProcess.Run("--headless", "--verbose", "--replay", file, "--data-dir", d2);
        SameRun(recorded, replayed);
        Assert.Contains(" levels_completed=1 deaths=1 ", replayed.Out);
        Assert.Contains("\"ADSHOW_gethint_rv_show\"", Analytics(d1));
        Assert.Equal(Analytics(d1), Analytics(d2));
        Assert.Contains("\"bot\":\"human\"", File.ReadAllText(file));
        // The line is read from the replay's folder, so the continue after the video really
        // happened in the replay and wasn't just counted in the summary.
        Assert.Contains("attempt 1 goes on after a rewarded video", File.ReadAllText(Path.Combine(d2, "logs", "spindle.log")));
    }

    /// <summary>
    /// The kind picks what is spoiled in the switch below, and each one must be refused with its
    /// own message.
    /// </summary>
    [Theory]
    [InlineData("damaged", "damaged: its checksum does not match its content")]
    [InlineData("another version", "recorded in format version 9; this spindle plays version 3 only")]
    [InlineData("a used data folder", "holds other preferences than the recorded run started with")]
    [InlineData("an option of its own", "--seed: cannot be combined with --replay")]
    public void A_replay_that_cannot_repeat_its_recording_is_refused_in_one_line(string kind, string message)
    {
        string file = _dir.File("short.rec"), used = NewDataDir();
        // One good short recording serves all the cases; its data folder is kept because one case
        // replays into it.
        var recorded = SpindleProcess.Run("--headless", "--frames", "20", "--seed", "1", "--record", file, "--data-dir", used);
        Assert.True(recorded.Code == 0, recorded.Err);
        var bytes = File.ReadAllBytes(file);
        string dataDir = NewDataDir();
        string[] extra = [];
        switch (kind)
        {
            // Flips a single bit in the middle of the file, which leaves the length as it was and
            // the content no longer matching the checksum.
            case "damaged": bytes[bytes.Length / 2] ^= 0x20; break;
            // Swaps only the opening words and keeps all bytes after them. The message must name
            // the version, not a damaged file.
            case "another version": bytes = [.. "spindle-replay 9"u8, .. bytes["spindle-replay 3".Length..]]; break;
            // The recording run has already stored its preferences in this folder, so they differ
            // from the ones it began with.
            case "a used data folder": dataDir = used; break;
            case "an option of its own": extra = ["--seed", "2"]; break;
        }
        File.WriteAllBytes(file, bytes);

        var run = SpindleProcess.Run(["--headless", "--replay", file, "--data-dir", dataDir, .. extra]);

        Assert.Equal(2, run.Code);
        Assert.Equal("", run.Out);
        // Other log lines may stand on standard error, so the refusal is found by its prefix;
        // First throws if there is none.
        var line = run.Err.Split('\n').First(l => l.StartsWith("spindle: ", StringComparison.Ordinal));
        Assert.Contains(message, line);
    }

    [Fact]
    public void A_run_with_its_own_advert_configuration_replays_from_the_recording_alone()
    {
        // no level-end placement: the recorded run shows no advert, where the packaged configuration would show one
        string adcfg = _dir.File("adcfg-none.json"), file = _dir.File("adcfg.rec");
        File.WriteAllText(adcfg, """{"vendorList":[],"placeList":[]}""");
        var recorded = SpindleProcess.Run("--headless", "--autoplay", "--max-levels", "1", "--seed", "2", "--adcfg", adcfg, "--record", file, "--data-dir", NewDataDir());
        // Deleted before the replay, which therefore can't read the file again and has to take the
        // configuration from the recording.
        File.Delete(adcfg);
        var replayed = SpindleProcess.Run("--headless", "--verbose", "--replay", file, "--data-dir", NewDataDir());

        SameRun(recorded, replayed);
        Assert.Contains(" ads_shown=0 ", replayed.Out);
        // The configuration is stored as a string inside JSON, so its own quotes appear in the
        // file with a backslash before them.
        Assert.Contains("\"ad_config\":\"{\\\"vendorList\\\":[],", File.ReadAllText(file));
    }

    [Fact]
    public void A_recording_that_cannot_be_written_fails_the_run_and_a_pipe_is_refused_before_it_plays()
    {
        // On Linux /dev/full can be opened but every write to it fails for lack of space, so the
        // error comes from writing and not from opening.
        var full = SpindleProcess.Run("--headless", "--frames", "30", "--seed", "1", "--record", "/dev/full", "--data-dir", NewDataDir());
        Assert.Equal(1, full.Code);
        Assert.Single(full.Err.Split('\n'), l => l.Contains("recording /dev/full could not be written: "));
        // The run still plays to its frame limit and prints its summary; the lost recording shows
        // in the exit code and one error line.
        Assert.Contains(" exit=frames", full.Out);

        var pipe = _dir.File("pipe.rec");
        // Opening a named pipe for writing normally waits for a reader, and there is none here, so
        // the kind of file has to be checked before it is opened.
        using (var p = Process.Start("mkfifo", [pipe])) p.WaitForExit();
        var refused = SpindleProcess.Run("--headless", "--frames", "30", "--record", pipe, "--data-dir", NewDataDir());
        Assert.Equal((2, ""), (refused.Code, refused.Out));
        Assert.Equal($"spindle: --record {pipe}: cannot write it: it is not a regular file", refused.Err.Trim());
    }

    [DisplayFact]
    public void A_window_run_replays_headless_with_its_own_time_steps()
    {
        string file = _dir.File("window.rec");
        var recorded = SpindleProcess.Run("--frames", "120", "--seed", "3", "--record", file, "--data-dir", NewDataDir());
        var replayed = SpindleProcess.Run("--headless", "--verbose", "--replay", file, "--data-dir", NewDataDir());
        SameRun(recorded, replayed);
        var text = File.ReadAllText(file);
        // A window's frames vary in length, so the recording marks its steps as timed, and the
        // headless replay has to use those lengths to reach the same summary.
        Assert.Contains("\nstep timed\n", text);
        Assert.Contains("\"mode\":\"window\"", text);
    }

    [Fact]
    public async Task A_recorded_run_stopped_by_a_signal_ends_its_recording_and_replays()
    {
        string file = _dir.File("stopped.rec"), data = NewDataDir();
        // Started by hand, since SpindleProcess.Run returns only after the process has ended and
        // this test has to signal it while it plays.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // No frame, time or level limit is given, so the run goes on until the signal.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "spindle.dll"), "--headless", "--autoplay", "--seed", "8", "--record", file, "--data-dir", data })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both streams are read from the start; a child that fills an unread pipe would stop and
        // never reach its exit.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        var log = Path.Combine(data, "logs", "spindle.log");
        // Waits up to 60 seconds for the log to show that play has begun, so the recording has
        // something in it when the signal comes.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until && !(File.Exists(log) && ReadShared(log).Contains("autoplay: menu starts level 1"))) await Task.Delay(50);
        // TERM can be handled by the program, which lets it finish the recording. Process.Kill
        // sends KILL on Unix, which would end it at once.
        await Process.Start("kill", ["-TERM", p.Id.ToString()])!.WaitForExitAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

        var stdout = await output;
        Assert.True(p.ExitCode == 0, await err);
        Assert.EndsWith(" exit=interrupted", stdout.Trim());
        // The error text is left empty because SameRun uses the recorded run's only as a failure
        // message.
        SameRun((0, stdout, ""), SpindleProcess.Run("--headless", "--verbose", "--replay", file, "--data-dir", NewDataDir()));
    }

    private static string ReadShared(string path)
    {
        // The child still has the log open for writing, so the share mode must allow a writer;
        // File.ReadAllText allows only other readers.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream, Encoding.UTF8).ReadToEnd();
    }
}
