namespace Spindle.Platform.Services;

/// <summary>The app's persistent data folder.</summary>
public interface IDataFolder
{
    string Path { get; }
    bool Exists(string path);
    void CreateFolder(string path);
    void WriteFile(string path, byte[] content);
    void AppendText(string path, string text);

    /// <summary>Appends UTF-8 bytes, as <see cref="AppendText"/> appends their text.</summary>
    void AppendBytes(string path, ReadOnlySpan<byte> bytes) => AppendText(path, System.Text.Encoding.UTF8.GetString(bytes));

    /// <summary>
    /// The bytes of a file of the folder; null when there is none. Throws <see cref="IOException"/> when it is not a
    /// regular file or is larger than <paramref name="maxBytes"/>.
    /// </summary>
    byte[]? ReadFile(string path, int maxBytes);
}
