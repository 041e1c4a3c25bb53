/*
 * Starts spindle.dll from the test output folder with the dotnet host named by DOTNET_HOST_PATH,
 * or else the one on the path, and returns once the process has ended.
 */
using System.Diagnostics;

namespace App.Tests.Cli;

/// <summary>Runs the built spindle as a child process and collects its exit code and output.</summary>
internal static class SpindleProcess
{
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
        // Closed at once, so a read of standard input meets its end instead of waiting.
        p.StandardInput.Close();
        // Read alongside standard output: if one stream filled its pipe unread, both processes
        // would wait forever.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "spindle did not finish");
        return (p.ExitCode, output, err.Result);
    }
}
