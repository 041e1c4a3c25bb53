namespace Spindle.Tools.Simulate;

/// <summary>How to start a spindle process: the program and the arguments before the run's own.</summary>
public sealed record SpindleCommand(string Program, IReadOnlyList<string> Leading)
{
    /// <summary>
    /// The spindle this process runs, whose assembly is <paramref name="assembly"/>: its own executable when started as
    /// "spindle", else the .NET host with that assembly (as under "dotnet spindle.dll" or a test host).
    /// </summary>
    public static SpindleCommand OfThisProcess(string assembly)
    {
        var process = Environment.ProcessPath;
        string name = Path.GetFileNameWithoutExtension(assembly.Length > 0 ? assembly : "spindle");
        if (process is not null && Path.GetFileNameWithoutExtension(process) == name) return new(process, []);
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host))
            host = process is not null && Path.GetFileNameWithoutExtension(process) == "dotnet" ? process : "dotnet";
        return new(host, [assembly]);
    }
}
