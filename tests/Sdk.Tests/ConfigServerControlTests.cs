/*
 * Checks how ServerControl.WithFile lays a control file over the values given by flags, and how
 * the running server behaves when such a file cannot be read. A refused file must leave the flag
 * values whole and produce one problem text. The first tests call WithFile directly on files in a
 * temporary folder; the last one sends real HTTP requests to a server started by
 * ConfigServerFixture. The pipes are made with the mkfifo command, which must be present on the
 * machine.
 */
using System.Diagnostics;
using System.Net;
using CsCheck;
using Sdk.Tests.Support;
using Spindle.ConfigServer;

namespace Sdk.Tests;

/// <summary>The configuration server's control file: read without blocking, its status bounded as --fail-status is.</summary>
public sealed class ConfigServerControlTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Values that differ from those in the test files, so a result of 418 and 5 shows that the
    /// flags were kept.
    /// </summary>
    private static readonly ServerControl Flags = new() { Status = 418, DelayMs = 5 };

    /// <summary>
    /// Opening a pipe for reading normally waits until something opens it for writing. Nothing here
    /// ever does, so a plain read would hang.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
    }

    /// <summary>
    /// A null status is a valid value that clears the one from the flags, while a missing status
    /// keeps it. An excessive delay is no problem either: it is brought into range and the file
    /// still counts, unlike a status out of range.
    /// </summary>
    [Theory]
    [InlineData("""{"status":503,"delayMs":20}""", 503, null)]
    [InlineData("""{"status":null}""", null, null)]
    [InlineData("""{"delayMs":99999999}""", 418, null)]
    [InlineData("""{"status":1000}""", 418, "\"status\" must be a whole number from 100 to 599, or null, not 1000")]
    [InlineData("""{"status":99}""", 418, "\"status\" must be a whole number from 100 to 599, or null, not 99")]
    [InlineData("""{"status":-1}""", 418, "\"status\" must be a whole number from 100 to 599, or null, not -1")]
    [InlineData("""{"status":500.5}""", 418, "not 500.5")]
    [InlineData("""{"status":"503"}""", 418, "not \"503\"")]
    [InlineData("[1]", 418, "not a JSON object")]
    [InlineData("""{"\ud800":503}""", 418, "$ (a key) is not valid text (a lone surrogate)")]
    public void A_status_outside_100_to_599_or_of_another_kind_ignores_the_file_with_one_problem(string json, int? status, string? problem)
    {
        var file = _dir.File("control.json");
        File.WriteAllText(file, json);
        var control = Flags.WithFile(file, out var found);
        Assert.Equal(status, control.Status);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
        Assert.InRange(control.DelayMs, 0, ServerControl.MaxDelayMs);
    }

    [Fact]
    public void A_pipe_a_folder_a_huge_file_and_bad_bytes_are_refused_without_waiting()
    {
        var pipe = _dir.File("pipe.json");
        MakeFifo(pipe);
        var folder = _dir.File("folder.json");
        Directory.CreateDirectory(folder);
        var huge = _dir.File("huge.json");
        // The JSON itself is well formed, with padding before the closing brace, so only its size
        // can refuse it: MaxFileBytes + 14 bytes.
        File.WriteAllText(huge, "{\"status\":503" + new string(' ', ServerControl.MaxFileBytes) + "}");
        var bad = _dir.File("bad.json");
        // The byte 0xFF never occurs in UTF-8. It sits inside a string value, so the text around
        // it is otherwise complete JSON.
        File.WriteAllBytes(bad, [.. "{\"status\":503,\"x\":\""u8, 0xFF, .. "\"}"u8]);

        foreach (var (path, problem) in new[] { (pipe, "it is not a regular file"), (folder, "it is a folder, not a file"),
                     (huge, "it is larger than 65536 bytes"), (bad, "not UTF-8 text") })
        {
            var control = Flags.WithFile(path, out var found);
            Assert.Equal(418, control.Status);
            // The whole line is compared, so the path and the reason must both be there and
            // nothing else.
            Assert.Equal($"control file {path} ignored: {problem}", found);
        }
    }

    [Fact]
    public void Generated_control_files_never_throw_and_never_force_a_status_outside_the_range()
    {
        var file = _dir.File("control.json");
        // The samples overwrite one file in turn, which is why they run on one thread.
        HostileText.Bytes("""{"status":503,"empty":true,"delayMs":200}""", """{"status":null}""").Sample(bytes =>
        {
            File.WriteAllBytes(file, bytes);
            var control = Flags.WithFile(file, out var problem);
            if (control.Status is { } s && (s < ServerControl.MinStatus || s > ServerControl.MaxStatus)) throw new Exception($"status {s} forced");
            if (control.DelayMs is < 0 or > ServerControl.MaxDelayMs) throw new Exception($"delay {control.DelayMs}");
            // Refusal is all or nothing: once a problem is reported, no value from the file may
            // remain, even if that value was valid by itself.
            if (problem is not null && (control.Status, control.Empty, control.DelayMs) != (418, false, 5)) throw new Exception("a refused file still applied");
            // A line break or other control character taken from the file would split or garble
            // the log line that carries the problem.
            if (problem is not null && problem.Any(c => c < ' ')) throw new Exception("a raw control character in the problem line");
        }, iter: 300, threads: 1);
    }

    [Fact]
    public async Task Requests_are_answered_when_the_control_file_or_an_answer_file_is_a_pipe()
    {
        await using var server = await ConfigServerFixture.StartAsync();
        server.Write("default/gbcfg.json", """{"channel":"desktop"}""");
        // This pipe is the control file, met by both requests; the one below is an answer file,
        // met only by the advert request.
        MakeFifo(Path.Combine(server.DataDir, "control.json"));
        Directory.CreateDirectory(Path.Combine(server.DataDir, "default", "pipes"));
        MakeFifo(Path.Combine(server.DataDir, "default", "pipes", "adcfg.json"));
        // A server stuck on a pipe would make the request time out and fail the test, instead of
        // blocking the run for good.
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };

        var gb = await client.PostAsync(server.Address + ConfigServerApp.GbConfigPath, new FormUrlEncodedContent([new("channel", "pipes")]));
        var ad = await client.PostAsync(server.Address + ConfigServerApp.AdConfigPath, new FormUrlEncodedContent([new("channel", "pipes")]));

        // The channel folder pipes has no gbcfg.json, so the answer comes from the default folder
        // above it. The unreadable control file does not stop it.
        Assert.Equal((HttpStatusCode.OK, """{"channel":"desktop"}"""), (gb.StatusCode, await gb.Content.ReadAsStringAsync()));
        // An answer file that exists but cannot be read gives a 500; there is no fallback to
        // another folder.
        Assert.Equal(HttpStatusCode.InternalServerError, ad.StatusCode);
        Assert.Contains(server.Lines, l => l.EndsWith("control.json ignored: it is not a regular file", StringComparison.Ordinal));
        Assert.Contains(server.Lines, l => l.Contains("-> 500 0 bytes (read failed: it is not a regular file)", StringComparison.Ordinal));
    }
}
