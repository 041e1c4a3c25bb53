namespace Spindle.Tools.Simulate;

internal static class ChartFiles
{
    /// <summary>Makes the folder a chart goes into.</summary>
    public static void Prepare(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
    }
}
