using Spindle.App.Cli;

namespace Spindle.App.Hosting;

public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int Usage = 2;
    public const int DataFolderInUse = 3;

    /// <summary>One line naming the flag and the problem, then where the usage is, on standard error.</summary>
    public static int UsageError(TextWriter stderr, UsageException e, string command = "")
    {
        stderr.WriteLine($"spindle: {e.Message}");
        stderr.WriteLine(Cli.Usage.SeeHelp(command));
        return Usage;
    }
}
