using Spindle.Platform.Services;

namespace Spindle.TestSupport;

/// <summary>Installs a recording body for every method the SDK calls on its host class.</summary>
public sealed class HostRecorder
{
    public const string ClassName = "com.tavirel.dunmar.TVLInterfManager";
    public static readonly string[] Methods = ["Quit", "setAppRunCount", "shareString", "mailString", "setGBConfig", "reportEvent", "setExperiment"];

    public readonly List<(string Method, object?[] Args)> Calls = new();

    public void InstallInto(HostClassRegistry registry)
    {
        foreach (var m in Methods)
        {
            var method = m;
            registry.Install(ClassName, method, (Action<object?[]>)(args => Calls.Add((method, args.ToArray()))));
        }
    }

    public IEnumerable<object?[]> Of(string method) => Calls.Where(c => c.Method == method).Select(c => c.Args);

    /// <summary>Event names reported so far.</summary>
    public List<string?> Events => Of("reportEvent").Select(a => a[2] as string).ToList();
}
