/*
 * Checks that FilePreferenceStore survives the sudden death of its process. Each pass starts
 * PrefsWriter.dll on one shared folder, waits for its "ready" line, lets it run for up to 79 ms,
 * kills it and then opens the store in this process to inspect what was left. The folder is kept
 * across the 30 passes, so round numbers must not go backwards.
 */
using System.Diagnostics;
using Spindle.Platform.Services;

namespace Services.Tests;

/// <summary>Kills a writer process at random moments; the file must always hold one whole round.</summary>
public sealed class PreferenceDurabilityTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_writer_killed_at_random_moments_never_leaves_a_torn_file()
    {
        var random = new Random(20261223);
        int lastRound = 0;
        for (int kill = 0; kill < 30; kill++)
        {
            using var child = StartWriter();
            try
            {
                Assert.True(WaitForReady(child), "the writer did not start");
                if (kill == 0)
                {
                    // The child holds the folder at this point, so a second store must be refused;
                    // one check on the first pass is enough.
                    var e = Assert.Throws<DataFolderInUseException>(() => new FilePreferenceStore(_dir.Path, new PlatformLog()));
                    Assert.Contains(Path.GetFullPath(_dir.Path), e.Message);
                }
                Thread.Sleep(random.Next(0, 80));
            }
            finally
            {
                child.Kill(entireProcessTree: true);
                // The child must be gone before the store below opens, or its hold on the folder
                // would make the constructor throw.
                child.WaitForExit();
            }

            var sink = new CapturingLogSink();
            using var store = new FilePreferenceStore(_dir.Path, new PlatformLog(sink));
            Assert.Empty(sink.Lines);
            var text = store.GetString("text");
            Assert.NotNull(text);
            var words = text.Split(' ');
            int round = int.Parse(words[1]);
            // The round number stands at both ends of a 64 KiB filler, so a text cut short or
            // mixed from two rounds fails the comparison.
            Assert.Equal(["round", round.ToString(), new string('x', 64 * 1024), "end", round.ToString()], words);
            Assert.True(round >= lastRound && round > 0, $"round {round} after {lastRound}");
            // A save may fall between the writer's separate sets, so the ints may lag the text by
            // one. With text round 9, "round" may be 8 or 9 and "extra" may be 8 or -1.
            Assert.Contains(store.GetInt("round", -1), new[] { round - 1, round });
            Assert.Contains(store.GetInt("extra", -1), new[] { Extra(round - 1), Extra(round) });
            Assert.Empty(Directory.GetFiles(_dir.Path, "*.unreadable-*"));
            lastRound = round;
        }
    }

    /// <summary>
    /// Multiples of three map to -1, the same default the test passes to GetInt, so an absent
    /// "extra" key matches.
    /// </summary>
    private static int Extra(int round) => round % 3 == 0 ? -1 : round;

    private Process StartWriter()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(_dir.Path);
        return Process.Start(start)!;
    }

    private static bool WaitForReady(Process child)
    {
        var line = child.StandardOutput.ReadLineAsync();
        // The result is read only once the wait has succeeded; a child that exits early yields a
        // null line, which also counts as not ready.
        return line.Wait(TimeSpan.FromSeconds(30)) && line.Result == "ready";
    }
}
