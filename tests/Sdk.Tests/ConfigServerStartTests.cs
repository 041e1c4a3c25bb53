/*
 * Starts the configuration server with good and bad data folders and checks what it reports. Two
 * tests build the app in process, which is enough to see the exception or warning raised while
 * building. The other two run it as a child process, because the working directory, the console
 * output and the exit code exist only there. Every test passes port 0 so that the system picks a
 * free port; the sample data test then learns the real one from the server's start line. Temporary
 * folders and the long-running process are cleaned up in finally blocks.
 */
using System.Diagnostics;
using System.Net.Http;
using System.Text.RegularExpressions;
using Spindle.ConfigServer;

namespace Sdk.Tests;

/// <summary>How the configuration server finds its data folder when it starts.</summary>
public sealed partial class ConfigServerStartTests
{
    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("empty", "is empty")]
    public void A_folder_that_cannot_serve_stops_the_server_at_start(string kind, string problem)
    {
        // Only a path is made here. The "missing" case matches neither condition below, so nothing
        // exists at it when the server is built.
        var dir = Path.Combine(Path.GetTempPath(), "cfgsrv-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (kind == "file") File.WriteAllText(dir, "{}");
            if (kind == "empty") Directory.CreateDirectory(dir);
            // The exception must come from Build itself, before anything is started or listening.
            var e = Assert.Throws<DataFolderException>(() => ConfigServerApp.Build(["--data", dir, "--port", "0"], _ => { }));
            Assert.Equal("data folder " + dir + " " + problem, e.Message);
        }
        finally
        {
            if (File.Exists(dir)) File.Delete(dir);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task A_folder_without_answer_files_starts_with_a_warning()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cfgsrv-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "default"));
        // This file makes the folder count as not empty while still offering no answer file, which
        // separates the warning from the "is empty" error.
        File.WriteAllText(Path.Combine(dir, "default", "notes.txt"), "");
        var lines = new List<string>();
        var app = ConfigServerApp.Build(["--data", dir, "--port", "0"], lines.Add);
        try
        {
            // Checked before StartAsync, since the warning is written during Build.
            Assert.Contains(lines, l => l.StartsWith("warning: no gbcfg.json or adcfg.json below " + dir, StringComparison.Ordinal));
            await app.StartAsync();
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            Directory.Delete(dir, true);
        }
    }

    [GeneratedRegex(@"config server on (http://127\.0\.0\.1:\d+) serving (.*)$")]
    private static partial Regex ServingLine();

    /// <summary>The documented command, run from the repository root: the relative folder is the caller's.</summary>
    [Fact]
    public async Task The_readme_command_serves_the_sample_data_from_the_repository_root()
    {
        var root = RepositoryRoot();
        // With --no-build, dotnet run needs output that already exists, so the configuration is
        // taken from the folder these tests run in.
        var config = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { "run", "--no-build", "-c", config, "--project", "tools/ConfigServer", "--",
                     "--data", "tools/ConfigServer/sample-data", "--port", "0" })
            psi.ArgumentList.Add(a);
        using var server = new Process { StartInfo = psi };
        var output = new List<string>();
        // Without this option the waiting test could resume inside the output callback and hold up
        // the reading of further lines.
        var started = new TaskCompletionSource<Match>(TaskCreationOptions.RunContinuationsAsynchronously);
        server.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            // The output and error handlers can run at once on different threads, and List does
            // not support concurrent adds.
            lock (output) output.Add(e.Data);
            // TrySetResult tolerates a second matching line, where SetResult would throw.
            if (ServingLine().Match(e.Data) is { Success: true } m) started.TrySetResult(m);
        };
        server.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Add(e.Data); };
        server.Start();
        // Reading can begin only once the process has started; the handlers are attached earlier
        // so that no line is missed.
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            // Whichever comes first ends the wait: the start line, an early exit or 60 seconds.
            // The last two fail with the collected output as the message.
            var first = await Task.WhenAny(started.Task, server.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
            Assert.True(first == started.Task, "no start line: " + string.Join(" | ", output));
            var serving = await started.Task;
            // The folder was passed as a relative path, so an absolute path under the root shows
            // that it was resolved against the caller's working directory.
            Assert.Equal(Path.Combine(root, "tools", "ConfigServer", "sample-data"), serving.Groups[2].Value);

            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
            var form = new FormUrlEncodedContent([new("did", "d"), new("package_name", "com.example"), new("channel", "desktop"), new("os", "Android")]);
            using var answer = await http.PostAsync(serving.Groups[1].Value + "/appserver/index.php/GetGBConfig", form);
            Assert.Equal(200, (int)answer.StatusCode);
            Assert.Equal(await File.ReadAllTextAsync(Path.Combine(root, "tools/ConfigServer/sample-data/default/gbcfg.json")),
                await answer.Content.ReadAsStringAsync());
        }
        finally
        {
            // dotnet run launches the server as a child, so killing only the outer process could
            // leave the server running.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }
    }

    [Fact]
    public async Task A_missing_relative_folder_is_named_in_one_line_and_the_exit_code_is_1()
    {
        // The built assembly is run directly, so the exit code and the error text are the server's
        // own and not those of dotnet run.
        var dll = Path.Combine(AppContext.BaseDirectory, "ConfigServer.dll");
        var cwd = Path.Combine(Path.GetTempPath(), "cfgsrv-cwd-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(cwd);
        try
        {
            var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = cwd, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--data", "no-such-data", "--port", "0" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Reading starts before the wait, because a child that fills the error pipe would
            // block and never exit.
            var stderrRead = p.StandardError.ReadToEndAsync();
            var exited = p.WaitForExitAsync();
            if (await Task.WhenAny(exited, Task.Delay(TimeSpan.FromSeconds(30))) != exited)
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the server did not stop within 30 s on a missing data folder");
            }
            var stderr = await stderrRead;
            Assert.Equal(1, p.ExitCode);
            // The line names the folder both as given and as resolved. Comparing the whole text
            // also rules out a stack trace around it.
            Assert.Equal("ConfigServer: data folder no-such-data (" + Path.Combine(cwd, "no-such-data") + ") does not exist", stderr.TrimEnd());
        }
        finally
        {
            Directory.Delete(cwd, true);
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder until a parent holds Spindle.sln. Parent is null
        // above the drive root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Spindle.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
