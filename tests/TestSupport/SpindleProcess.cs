using System.Diagnostics;
using Xunit;

namespace Spindle.TestSupport;

/// <summary>Runs the built spindle as a child process and collects its exit code and output.</summary>
public static class SpindleProcess
{
    /// <summary>Longest a child run may take (the longest here takes about 15 s on a busy machine).</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "spindle.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.StandardInput.Close();
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit(5_000);
            Assert.Fail($"spindle {string.Join(' ', args)} did not finish within {Limit.TotalSeconds:0} s and was killed");
        }
        Assert.True(Task.WaitAll([output, err], TimeSpan.FromSeconds(10)), "spindle exited but its output did not close");
        return (p.ExitCode, output.Result, err.Result);
    }
}
