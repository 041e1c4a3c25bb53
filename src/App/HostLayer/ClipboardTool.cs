using System.Diagnostics;

namespace Spindle.App.HostLayer;

/// <summary>Puts text on the desktop clipboard with wl-copy or xclip (text on standard input, never a shell).</summary>
public sealed class ClipboardTool(Func<string, string?>? environment = null)
{
    private readonly Func<string, string?> _env = environment ?? Environment.GetEnvironmentVariable;

    /// <summary>The tool and its arguments, or null when none is installed.</summary>
    public (string Path, string[] Args)? Find()
    {
        var wayland = !string.IsNullOrEmpty(_env("WAYLAND_DISPLAY"));
        var wl = OnPath("wl-copy");
        var xclip = OnPath("xclip");
        if (wayland && wl is not null) return (wl, []);
        if (xclip is not null) return (xclip, ["-selection", "clipboard"]);
        if (wl is not null) return (wl, []);
        return null;
    }

    /// <summary>Copies text; false with <paramref name="problem"/> set when no tool is present or it failed.</summary>
    public bool Copy(string text, out string problem)
    {
        problem = "";
        var tool = Find();
        if (tool is null)
        {
            problem = "no clipboard tool present (install xclip or wl-copy)";
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(tool.Value.Path) { UseShellExecute = false, RedirectStandardInput = true };
            foreach (var a in tool.Value.Args) start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            if (process is null)
            {
                problem = "cannot start " + tool.Value.Path;
                return false;
            }
            process.StandardInput.Write(text);
            process.StandardInput.Close();
            // The tools fork to keep serving the selection; the foreground process ends quickly.
            if (process.WaitForExit(2000) && process.ExitCode != 0)
            {
                problem = tool.Value.Path + " exited with " + process.ExitCode;
                return false;
            }
            return true;
        }
        catch (Exception e)
        {
            problem = "clipboard tool " + tool.Value.Path + " failed: " + e.Message;
            return false;
        }
    }

    private string? OnPath(string name)
    {
        var path = _env("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
