/*
 * Starts a writer process, kills it after a random delay, then opens the same folder with a
 * FilePreferenceStore and checks what survived. All rounds share one folder, so each writer starts
 * on what the previous kill left, and the round number must not go back.
 */
using System.Diagnostics;
using Faults.Tests.Support;
using Spindle.Platform.Services;
using Xunit.Abstractions;

namespace Faults.Tests;

/// <summary>The preference store's writer process (tests/PrefsWriter) killed at random moments, many times.</summary>
[Collection(FaultsCollection.Name)]
public sealed class PreferenceKillFaults(FaultTable table, ITestOutputHelper output)
{
    private const int Kills = 25;

    [Fact]
    public void Killed_writer_leaves_the_old_or_the_new_state()
    {
        using var dir = new TempFolder();
        // The fixed seed repeats the same delays, though where a kill lands still depends on
        // process timing.
        var random = new Random(8);
        int lastRound = 0, torn = 0, lost = 0, logged = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            using (var child = StartWriter(dir.Path))
            {
                try
                {
                    Assert.True(WaitForReady(child), "the writer did not start");
                    Thread.Sleep(random.Next(0, 60));
                }
                finally
                {
                    // The finally block ends the child even when the ready check fails, and
                    // waiting for its exit keeps it from writing while the store reads.
                    child.Kill(entireProcessTree: true);
                    child.WaitForExit();
                }
            }
            var sink = new CapturingLogSink();
            using var store = new FilePreferenceStore(dir.Path, new PlatformLog(sink));
            logged += sink.Lines.Count;
            var words = store.GetString("text")?.Split(' ');
            // An intact text has the round number as its second and fifth words around a
            // 65536-character third word; differing numbers would mean two rounds were mixed.
            if (words is null || words.Length != 5 || words[0] != "round" || words[1] != words[4] || words[2].Length != 64 * 1024) { torn++; continue; }
            int round = int.Parse(words[1]);
            int intRound = store.GetInt("round", -1);
            // The integer may trail the text by one round: with text 7, values 7 and 6 pass, while
            // 5 and 8 count as lost.
            if (round < lastRound || (intRound != round && intRound != round - 1)) lost++;
            lastRound = round;
        }
        var row = table.Record("preferences", $"writer killed {Kills} times during writes", "stored state is the old or the new round, never torn or older",
            torn == 0 && lost == 0 && logged == 0, $"last round {lastRound}, torn {torn}, went back {lost}, repair lines {logged}");
        output.WriteLine(FaultTable.Format([row]));
        Assert.True(row.Held, row.Detail);
    }

    private static bool WaitForReady(Process child)
    {
        // If the output ends early the line is null, which also counts as not ready.
        var line = child.StandardOutput.ReadLineAsync();
        return line.Wait(TimeSpan.FromSeconds(30)) && line.Result == "ready";
    }

    private static Process StartWriter(string dataDir)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(dataDir);
        return Process.Start(start)!;
    }
}
