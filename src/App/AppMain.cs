using Spindle.App.Cli;
using Spindle.App.Hosting;

namespace Spindle.App;

/// <summary>The entry point with its streams passed in, so tests can run it in-process.</summary>
public static class AppMain
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Count > 0 && Subcommands.Table.TryGetValue(args[0], out var command))
            return command(args.Skip(1).ToArray(), stdout, stderr);
        if (CommandLine.WantsHelp(args))
        {
            stdout.WriteLine(Usage.Text);
            return ExitCodes.Ok;
        }
        AppOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            return ExitCodes.UsageError(stderr, e);
        }
        return AppHost.Run(options, stdout, stderr);
    }
}
