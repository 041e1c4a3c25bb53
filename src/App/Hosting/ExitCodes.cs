using Spindle.App.Cli;

namespace Spindle.App.Hosting;

public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int Usage = 2;
    public const int DataFolderInUse = 3;

    /// <summary>The exit code of a run that played: 1 when it failed or did not write the recording or the screenshot it was asked for.</summary>
    public static int Of(RunResult result, bool recordingWritten = true) =>
        result.Failed || result.ScreenshotFailed || !recordingWritten ? Failed : Ok;

    /// <summary>One line naming the flag and the problem, then where the usage is, on standard error.</summary>
    public static int UsageError(TextWriter stderr, UsageException e, string command = "")
    {
        stderr.WriteLine($"spindle: {e.Message}");
        stderr.WriteLine(Cli.Usage.SeeHelp(command));
        return Usage;
    }
}
