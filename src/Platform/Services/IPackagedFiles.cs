namespace Spindle.Platform.Services;

/// <summary>The app's packaged, read-only files.</summary>
public interface IPackagedFiles
{
    /// <summary>A text resource by path without extension (e.g. "localizations/string"); null when missing.</summary>
    string? LoadResourceText(string path);
    /// <summary>Location of the read-only packaged assets folder.</summary>
    string StreamingAssetsPath { get; }
    /// <summary>Whole text of a file of the packaged assets folder; null when missing or unreadable.</summary>
    string? ReadStreamingAsset(string fileName);
}
