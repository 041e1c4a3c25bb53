using System.Diagnostics;

namespace App.Tests.Window;

/// <summary>
/// The window's close request, sent by the X server as a window manager does, ends a real window run at once: from
/// the menu and from a level, with the summary's exit reason and the preferences on disk.
/// </summary>
public sealed class WindowCloseTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly string _data = Path.Combine(Path.GetTempPath(), "spindle-close-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [DisplayTheory]
    [InlineData("menu", "", "scene=Menu", new string[0])]
    [InlineData("a level", "autoplay: menu starts level 1", "scene=1", new[] { "--autoplay" })]
    public void A_close_request_ends_the_run_with_the_preferences_written(string where, string ready, string scene, string[] args)
    {
        using var p = Start(args);
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        try
        {
            using var x = new XWindowClose();
            nuint window = 0;
            var until = DateTime.UtcNow + Limit;
            while (DateTime.UtcNow < until && !p.HasExited && (window == 0 || !Ready(ready)))
            {
                if (window == 0) window = x.WindowOf(p.Id);
                Thread.Sleep(50);
            }
            Assert.True(window != 0 && !p.HasExited, $"no window in {where} within {Limit.TotalSeconds:0} s");
            // frames of play, with the pacer polling between them
            Thread.Sleep(800);
            x.Close(window);
            Assert.True(p.WaitForExit(Limit), $"the close request in {where} was ignored");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        Assert.True(Task.WaitAll([output, err], TimeSpan.FromSeconds(10)));
        Assert.Equal(0, p.ExitCode);
        var summary = Assert.Single(output.Result.Split('\n'), l => l.StartsWith("summary:", StringComparison.Ordinal));
        Assert.Contains(" exit=window_closed", summary);
        Assert.Contains(scene, summary);
        Assert.Contains("\"BallUnlock 0\"", File.ReadAllText(Path.Combine(_data, "prefs.json")));
    }

    private Process Start(string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "spindle.dll"));
        foreach (var a in args.Concat(["--seed", "4", "--data-dir", _data])) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>The log holds <paramref name="line"/>; with none asked, the menu has started (its first preference is on disk).</summary>
    private bool Ready(string line) => line.Length > 0 ? Read("logs/spindle.log").Contains(line, StringComparison.Ordinal) : Read("prefs.json").Contains("\"BallUnlock 0\"", StringComparison.Ordinal);

    private string Read(string file)
    {
        var path = Path.Combine(_data, file);
        if (!File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
