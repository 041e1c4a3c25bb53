/*
 * Serves packaged files from two dictionaries that tests fill directly; names are compared by
 * exact case, and an absent name reads as null.
 */
using Spindle.Platform.Services;

namespace Sdk.Tests.Support;

public sealed class MemoryFiles : IPackagedFiles
{
    public readonly Dictionary<string, string> Resources = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> StreamingAssets = new(StringComparer.Ordinal);

    public string? LoadResourceText(string path) => Resources.GetValueOrDefault(path);
    public string StreamingAssetsPath => "/packaged/StreamingAssets";
    public string? ReadStreamingAsset(string fileName) => StreamingAssets.GetValueOrDefault(fileName);
}
