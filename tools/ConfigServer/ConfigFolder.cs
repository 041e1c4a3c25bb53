using System.Text.RegularExpressions;

namespace Spindle.ConfigServer;

/// <summary>
/// Finds the answer file for a package and channel: DIR/package/channel/F, DIR/package/F, DIR/default/channel/F, DIR/default/F.
/// Package and channel must be plain names so that no form value can leave the folder.
/// </summary>
public sealed partial class ConfigFolder(string root)
{
    public const string DefaultName = "default";

    public string Root { get; } = Path.GetFullPath(root);

    [GeneratedRegex("^[A-Za-z0-9_-][A-Za-z0-9_.-]{0,127}$")]
    private static partial Regex PlainName();

    /// <summary>Empty values are allowed (they select the defaults); anything else must be a plain name.</summary>
    public static bool IsAcceptable(string value) => value.Length == 0 || PlainName().IsMatch(value);

    /// <summary>
    /// Why the folder cannot serve: it does not exist, is a file, or holds nothing at all; null when it can.
    /// <paramref name="given"/> is the folder as the user wrote it, named in the message with where it was looked for.
    /// </summary>
    public string? Problem(string given)
    {
        var where = given == Root ? Root : given + " (" + Root + ")";
        if (File.Exists(Root)) return "data folder " + where + " is a file, not a folder";
        if (!Directory.Exists(Root)) return "data folder " + where + " does not exist";
        try
        {
            if (!Directory.EnumerateFileSystemEntries(Root).Any()) return "data folder " + where + " is empty";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "data folder " + where + " cannot be read: " + e.Message;
        }
        return null;
    }

    /// <summary>True when some answer file lies anywhere below the folder.</summary>
    public bool HasAnswerFiles(params string[] fileNames)
    {
        try
        {
            return Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories)
                .Any(f => fileNames.Contains(Path.GetFileName(f), StringComparer.Ordinal));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public string? Find(string package, string channel, string fileName)
    {
        if (!IsAcceptable(package) || !IsAcceptable(channel)) return null;
        var packages = package.Length > 0 && package != DefaultName ? new[] { package, DefaultName } : new[] { DefaultName };
        foreach (var p in packages)
        {
            if (channel.Length > 0)
            {
                var withChannel = Inside(Path.Combine(Root, p, channel, fileName));
                if (withChannel is not null && File.Exists(withChannel)) return withChannel;
            }
            var plain = Inside(Path.Combine(Root, p, fileName));
            if (plain is not null && File.Exists(plain)) return plain;
        }
        return null;
    }

    private string? Inside(string path)
    {
        var full = Path.GetFullPath(path);
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
