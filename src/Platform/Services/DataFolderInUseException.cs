namespace Spindle.Platform.Services;

/// <summary>Another process holds the data folder's lock.</summary>
public sealed class DataFolderInUseException(string folder, Exception? inner = null)
    : IOException($"the data folder {folder} is in use by another spindle process; close it or pass --data-dir DIR", inner)
{
    public string Folder { get; } = folder;
}
