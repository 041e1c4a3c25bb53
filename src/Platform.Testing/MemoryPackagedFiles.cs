using Spindle.Platform.Services;

namespace Spindle.Platform.Testing;

/// <summary>Packaged files held in memory (tests): resources by path without extension, assets by file name.</summary>
public sealed class MemoryPackagedFiles : IPackagedFiles
{
    public Dictionary<string, string> Resources { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> StreamingAssets { get; } = new(StringComparer.Ordinal);

    public string StreamingAssetsPath { get; set; } = "/packaged/StreamingAssets";

    public string? LoadResourceText(string path) => Resources.TryGetValue(path, out var t) ? t : null;

    public string? ReadStreamingAsset(string fileName) => StreamingAssets.TryGetValue(fileName, out var t) ? t : null;
}
