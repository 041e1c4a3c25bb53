namespace Spindle.Platform.Services;

/// <summary>
/// The app's packaged files under a root folder (default: "assets" next to the executable):
/// text resources in "Resources/" looked up without extension, and the read-only "StreamingAssets/" folder.
/// Paths that leave the root are refused with a log line.
/// </summary>
public sealed class PackagedFiles : IPackagedFiles
{
    private static readonly string[] ResourceExtensions = [".txt", ".json", ".bytes", ""];
    private readonly PlatformLog _log;

    public PackagedFiles(PlatformLog log, string? root = null)
    {
        _log = log;
        Root = Path.GetFullPath(root ?? DefaultRoot);
        ResourcesPath = Path.Combine(Root, "Resources");
        StreamingAssetsPath = Path.Combine(Root, "StreamingAssets");
    }

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public string Root { get; }
    public string ResourcesPath { get; }
    public string StreamingAssetsPath { get; }

    public string? LoadResourceText(string path)
    {
        var basePath = Resolve(ResourcesPath, path, "resource");
        if (basePath is null) return null;
        foreach (var ext in ResourceExtensions)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate)) return ReadText(candidate);
        }
        return null;
    }

    public string? ReadStreamingAsset(string fileName)
    {
        var full = Resolve(StreamingAssetsPath, fileName, "packaged asset");
        return full is not null && File.Exists(full) ? ReadText(full) : null;
    }

    private string? Resolve(string folder, string path, string what)
    {
        var full = RelativeAssetPath.Resolve(folder, path ?? "", out var problem);
        if (full is null) _log.Error($"refused {what} path \"{path}\": {problem}");
        return full;
    }

    private string? ReadText(string file)
    {
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"cannot read packaged file {file}: {e.Message}");
            return null;
        }
    }
}
