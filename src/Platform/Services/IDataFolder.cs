/*
 * Declares where persistent data lives and the existence, create, write and append operations on
 * it.
 */
namespace Spindle.Platform.Services;

/// <summary>The app's persistent data folder.</summary>
public interface IDataFolder
{
    string Path { get; }
    bool Exists(string path);
    void CreateFolder(string path);
    void WriteFile(string path, byte[] content);
    void AppendText(string path, string text);
}
