/*
 * Gives tests a real data folder on disk, created in the constructor under a unique name and
 * deleted with its contents on Dispose.
 */
using Spindle.Platform.Services;

namespace Sdk.Tests.Support;

/// <summary>A data folder in a fresh temporary directory; paths are relative to it.</summary>
public sealed class TempDataFolder : IDataFolder, IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sdk-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    /// <summary>
    /// Paths must be relative: Path.Combine drops the folder when its second argument is rooted.
    /// </summary>
    private string Full(string p) => System.IO.Path.Combine(Path, p);
    public bool Exists(string path) => File.Exists(Full(path)) || Directory.Exists(Full(path));
    public void CreateFolder(string path) => Directory.CreateDirectory(Full(path));

    public void WriteFile(string path, byte[] content)
    {
        // Creates missing parent folders first, since writing "a/b.json" fails when "a" does not
        // exist.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Full(path))!);
        File.WriteAllBytes(Full(path), content);
    }

    public void AppendText(string path, string text)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Full(path))!);
        File.AppendAllText(Full(path), text);
    }

    public void Dispose()
    {
        // Failing to delete the folder with an IOException must not fail the test.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
