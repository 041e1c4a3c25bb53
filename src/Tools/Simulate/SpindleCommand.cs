namespace Spindle.Tools.Simulate;

/// <summary>How to start a spindle process: the program and the arguments before the run's own.</summary>
public sealed record SpindleCommand(string Program, IReadOnlyList<string> Leading)
{
    /// <summary>
    /// The spindle this process runs: its own executable when started as "spindle", else the .NET host with this
    /// assembly (as under "dotnet spindle.dll" or a test host).
    /// </summary>
    public static SpindleCommand OfThisProcess()
    {
        var process = Environment.ProcessPath;
        var assembly = typeof(SpindleCommand).Assembly.Location;
        string name = Path.GetFileNameWithoutExtension(assembly.Length > 0 ? assembly : "spindle");
        if (process is not null && Path.GetFileNameWithoutExtension(process) == name) return new(process, []);
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host))
            host = process is not null && Path.GetFileNameWithoutExtension(process) == "dotnet" ? process : "dotnet";
        return new(host, [assembly]);
    }
}
