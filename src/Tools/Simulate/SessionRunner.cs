/*
 * Turns a session seed into a result by running the game as a child process and reading back what
 * it leaves. Run makes the data folder, Play starts the worker with Arguments, waits for it, then
 * takes the counts from its summary line and the events from its log, and Run deletes the folder.
 * Expected failures, a timeout and a cancellation come back as failed results instead of
 * exceptions. The instance holds only the command and the plan, and each call has its own folder
 * and process, so pool threads can call Run at the same time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Spindle.Tools.Report;

namespace Spindle.Tools.Simulate;

/// <summary>
/// Plays one session in its own spindle process: headless, with the autoplay bot from the start-up scene, the
/// session's seed, the configuration in place of the packaged adcfg.json, no configuration server and a fresh data
/// folder, which is removed afterwards. A worker that runs past the time limit is killed.
/// </summary>
public sealed partial class SessionRunner(SpindleCommand command, SimulationPlan plan)
{
    /// <summary>
    /// Needs levels_completed before exit on the line: "summary: levels_completed=7 exit=done"
    /// gives 7 and "done".
    /// </summary>
    [GeneratedRegex(@"^summary: .*\blevels_completed=(\d+)\b.*\bexit=(\w+)")]
    private static partial Regex SummaryLine();

    /// <summary>
    /// An underscore is a word character, so \b stops "deaths" from matching inside "model_deaths";
    /// each field is found once under its own name.
    /// </summary>
    [GeneratedRegex(@"\b(deaths|model_deaths|left)=(\w+)")]
    private static partial Regex SummaryField();

    /// <summary>The summary's "exit" of a run that failed.</summary>
    private const string ErrorExit = "error";

    /// <summary>The run's arguments for a session (after the command's leading ones).</summary>
    public IReadOnlyList<string> Arguments(SessionSeed session, string dataDir)
    {
        // The seconds are multiplied as long because the product may not fit an int. File paths
        // are made absolute so that they do not depend on the worker's current directory.
        var args = new List<string>
        {
            "--headless", "--autoplay",
            "--max-levels", Text(plan.MostLevels),
            "--seconds", ((long)plan.MostLevels * SimulationPlan.SecondsPerLevel).ToString(CultureInfo.InvariantCulture),
            "--seed", Text(session.Seed),
            "--data-dir", dataDir,
            "--adcfg", Path.GetFullPath(session.ConfigFile),
            // no remote update: the configuration under test stays the one in use, and no session waits on a server
            "--set", "config_server=",
        };
        if (plan.SandboxFile is { } sandbox) args.AddRange(["--ads-sandbox", Path.GetFullPath(sandbox)]);
        if (plan.PlayersFile is { } players) args.AddRange(["--players", Path.GetFullPath(players)]);
        return args;
    }

    public SessionResult Run(SessionSeed session, CancellationToken cancel)
    {
        DirectoryInfo data;
        try
        {
            data = Directory.CreateTempSubdirectory("spindle-simulate-");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SessionResult.Fail(session, $"cannot make a data folder: {e.Message}");
        }
        // Play must read the events into memory before it returns, because the folder goes in the
        // finally block, after failed runs too.
        try
        {
            return Play(session, data.FullName, cancel);
        }
        finally
        {
            try { data.Delete(recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a temporary folder; the system clears it */ }
        }
    }

    private SessionResult Play(SessionSeed session, string dataDir, CancellationToken cancel)
    {
        var start = new ProcessStartInfo(command.Program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Leading.Concat(Arguments(session, dataDir))) start.ArgumentList.Add(a);

        using var process = new Process { StartInfo = start };
        var output = new List<string>();
        var errors = new List<string>();
        // The handlers run on other threads, hence the locks; null data marks the end of a stream.
        // Both streams are drained, since a worker blocks once a pipe that nobody reads is full.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return SessionResult.Fail(session, $"cannot start {command.Program}: {e.Message}");
        }
        // A worker that reads its input sees the end of it at once instead of waiting.
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        bool exited;
        // Cancelling kills the worker, which ends the wait early with exited true. Leaving the
        // using block waits for a callback still running, so Kill does not meet a disposed
        // process.
        using (cancel.Register(() => Kill(process)))
            exited = process.WaitForExit(plan.Timeout);
        if (!exited)
        {
            Kill(process);
            process.WaitForExit();
            return SessionResult.Fail(session, cancel.IsCancellationRequested
                ? "stopped"
                : $"no answer within {plan.Timeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s; stopped");
        }
        // The timed wait can return before the output handlers have finished; this overload also
        // waits for the end of both streams, without which the summary line could be missed.
        process.WaitForExit(); // the last output lines
        // A worker killed by cancellation usually arrives here as exited, and would otherwise be
        // reported by its exit code.
        if (cancel.IsCancellationRequested) return SessionResult.Fail(session, "stopped");

        string? summary;
        lock (output) summary = output.LastOrDefault(l => l.StartsWith("summary: ", StringComparison.Ordinal));
        var match = summary is null ? null : SummaryLine().Match(summary);
        // Success takes all three: exit code 0, a summary that matches, and an exit other than
        // "error". Otherwise the last non-blank error line gives the reason, as in "exit code 1,
        // no summary line: no message" when there is none.
        if (process.ExitCode != 0 || match is not { Success: true } || match.Groups[2].Value == ErrorExit)
        {
            string last;
            lock (errors) last = errors.LastOrDefault(l => l.Trim().Length > 0) ?? "no message";
            return SessionResult.Fail(session, $"exit code {process.ExitCode}" +
                (match is { Success: true } ? $", exit={match.Groups[2].Value}" : ", no summary line") + $": {last.Trim()}");
        }
        int completed = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        var events = new List<EventRecord>();
        var file = Path.Combine(dataDir, EventLine.FileName);
        // A missing log is not a failure: the session counts with no events.
        if (File.Exists(file))
        {
            try
            {
                events.AddRange(EventLogReader.ReadFile(file, (_, _) => { }));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return SessionResult.Fail(session, $"cannot read its events {file}: {e.Message}");
            }
        }
        // Both death counts add up, so deaths=3 and model_deaths=2 give 5, capped at int.MaxValue.
        // A value that is not a plain number is skipped, and without the fields deaths stays 0 and
        // left null.
        int deaths = 0;
        string? left = null;
        foreach (Match field in SummaryField().Matches(summary!))
        {
            var value = field.Groups[2].Value;
            if (field.Groups[1].Value == "left") left = value;
            else if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) deaths = (int)Math.Min((long)deaths + n, int.MaxValue);
        }
        return SessionResult.Ok(session, completed, events) with { Deaths = deaths, Left = left };
    }

    /// <summary>
    /// Can be called by the cancel callback and by the timeout path for the same process, and the
    /// process may end between the check and the kill, hence the catch. The whole tree is killed
    /// because a surviving child could hold the output pipes open and keep WaitForExit waiting.
    /// </summary>
    private static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { /* already gone */ }
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
