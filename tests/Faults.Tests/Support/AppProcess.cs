using System.Diagnostics;

namespace Faults.Tests.Support;

/// <summary>
/// A copy of the built app (spindle.dll, its libraries and its packaged files) in a folder of its own, so a case can
/// break a packaged file; runs it as a child process the way a player does.
/// </summary>
public sealed class AppProcess : IDisposable
{
    private readonly TempFolder _dir = new();

    public AppProcess()
    {
        var from = AppContext.BaseDirectory;
        // the app's own files and every library its dependency file names
        var deps = File.ReadAllText(Path.Combine(from, "spindle.deps.json"));
        foreach (var file in Directory.GetFiles(from))
        {
            var name = Path.GetFileName(file);
            if (name.StartsWith("spindle.", StringComparison.Ordinal) || (name.EndsWith(".dll", StringComparison.Ordinal) && (deps.Contains($"/{name}\"") || deps.Contains($"\"{name}\""))))
                File.Copy(file, Path.Combine(_dir.Path, name));
        }
        foreach (var sub in new[] { "assets", "runtimes" })
        {
            if (!Directory.Exists(Path.Combine(from, sub))) continue;
            foreach (var file in Directory.GetFiles(Path.Combine(from, sub), "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(_dir.Path, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
    }

    public string Folder => _dir.Path;
    public string Assets => Path.Combine(_dir.Path, "assets");

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string? Summary => Stdout.Split('\n').LastOrDefault(l => l.StartsWith("summary: ", StringComparison.Ordinal));
    }

    public Result Run(params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(_dir.Path, "spindle.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit(5_000);
            return new Result(-1, stdout.Result, stderr.Result + "\n(killed after 60 s)");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose() => _dir.Dispose();
}
