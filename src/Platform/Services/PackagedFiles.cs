namespace Spindle.Platform.Services;

/// <summary>
/// The app's packaged files under a root folder (default: "assets" next to the executable):
/// text resources in "Resources/" looked up without extension, and the read-only "StreamingAssets/" folder.
/// Paths that leave the root are refused with a log line; a file over <see cref="MaxFileBytes"/>, or one that is not a
/// regular file, reads as missing with one error line, and one that is not UTF-8 is read with replacement characters
/// and one error line. A file of "StreamingAssets/" may be replaced by one outside the root (the app's --adcfg), or by
/// a text (a replay's recorded copy of it).
/// </summary>
public sealed class PackagedFiles : IPackagedFiles
{
    private static readonly string[] ResourceExtensions = [".txt", ".json", ".bytes", ""];

    /// <summary>A packaged text file larger than this is not read.</summary>
    public const int MaxFileBytes = 16 << 20;
    private readonly PlatformLog _log;

    private readonly IReadOnlyDictionary<string, string> _replaced;
    private readonly IReadOnlyDictionary<string, ReplacedText> _replacedTexts;

    /// <param name="replaced">files of "StreamingAssets/" read from another path instead: name → path</param>
    /// <param name="replacedTexts">files of "StreamingAssets/" given as texts instead: name → where the text came from and
    /// the text (null: it could not be read there)</param>
    public PackagedFiles(PlatformLog log, string? root = null, IReadOnlyDictionary<string, string>? replaced = null,
        IReadOnlyDictionary<string, ReplacedText>? replacedTexts = null)
    {
        _log = log;
        _replaced = replaced ?? new Dictionary<string, string>();
        _replacedTexts = replacedTexts ?? new Dictionary<string, ReplacedText>();
        Root = Path.GetFullPath(root ?? DefaultRoot);
        ResourcesPath = Path.Combine(Root, "Resources");
        StreamingAssetsPath = Path.Combine(Root, "StreamingAssets");
    }

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public string Root { get; }
    public string ResourcesPath { get; }
    public string StreamingAssetsPath { get; }
    /// <summary>Files of "StreamingAssets/" read from elsewhere: name → path.</summary>
    public IReadOnlyDictionary<string, string> Replaced => _replaced;
    /// <summary>Files of "StreamingAssets/" given as texts: name → their source and text.</summary>
    public IReadOnlyDictionary<string, ReplacedText> ReplacedTexts => _replacedTexts;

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
        var name = fileName ?? "";
        if (_replacedTexts.TryGetValue(name, out var given))
        {
            if (given.Text is null) _log.Error($"cannot read {given.Source} in place of the packaged {name}: it could not be read");
            return given.Text;
        }
        if (_replaced.TryGetValue(name, out var outside))
        {
            if (File.Exists(outside)) return ReadText(outside);
            _log.Error($"cannot read {outside} in place of the packaged {name}: no such file");
            return null;
        }
        var full = Resolve(StreamingAssetsPath, name, "packaged asset");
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
        byte[] bytes;
        try
        {
            bytes = TextFiles.ReadBounded(file, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"cannot read packaged file {file}: {e.Message}");
            return null;
        }
        var text = TextFiles.DecodeUtf8(bytes, out var badByte);
        if (badByte >= 0)
            _log.Error($"packaged file {file} is not UTF-8 text (byte {badByte}); read with replacement characters");
        return text;
    }
}
