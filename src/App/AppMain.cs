using Spindle.App.Cli;
using Spindle.Tools.Output;

namespace Spindle.App;

/// <summary>The entry point with its streams passed in, so tests can run it in-process.</summary>
public static class AppMain
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, bool stdoutIsTerminal = false) =>
        CommandLine.Execute(args, new Terminal(stdout, stderr, stdoutIsTerminal));
}
