namespace Spindle.Platform.Services;

/// <summary>Checks that a path asked of a read-only folder stays inside it.</summary>
internal static class RelativeAssetPath
{
    /// <summary>The full path of <paramref name="relative"/> under <paramref name="root"/>, or null (with the reason) when it escapes.</summary>
    public static string? Resolve(string root, string relative, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(relative)) { problem = "empty path"; return null; }
        if (relative.Contains('\0')) { problem = "path contains a NUL character"; return null; }
        if (Path.IsPathRooted(relative) || relative.StartsWith('/') || relative.StartsWith('\\'))
        {
            problem = "absolute paths are not allowed";
            return null;
        }
        foreach (var segment in relative.Split('/', '\\'))
        {
            if (segment == "..") { problem = "\"..\" is not allowed"; return null; }
        }
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
        {
            problem = "path leaves the folder";
            return null;
        }
        return full;
    }
}
