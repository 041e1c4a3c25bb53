using Spindle.Platform.Services;
using Spindle.Tools.Output;

namespace Spindle.Tools.Report;

/// <summary>
/// `spindle report [DATA_DIR] [--chart FILE.png]`: reads a run's analytics events and prints the mediation's figures
/// per network and per unit; the chart shows fill rate and latency per network.
/// </summary>
public static class MediationReport
{
    /// <summary>The events file of a data folder (a file given instead of a folder is read as it is).</summary>
    public static string EventsFile(string? dataDir)
    {
        var folder = dataDir ?? DataFolder.DefaultPath(Environment.GetEnvironmentVariable);
        return File.Exists(folder) ? folder : Path.Combine(folder, EventLine.FileName);
    }

    /// <summary>0 when the report was printed (and the chart written), 1 when the events cannot be read or the chart not written.</summary>
    public static int Run(string? dataDir, string? chart, Terminal terminal)
    {
        var file = EventsFile(dataDir);
        var figures = new MediationFigures();
        int damaged = 0;
        try
        {
            figures.Add(EventLogReader.ReadFile(file, (line, problem) =>
            {
                damaged++;
                terminal.Error.WriteLine(ControlCharacters.Escape($"spindle report: {file}: line {line}: {problem}; skipped"));
            }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            terminal.Error.WriteLine(e is FileNotFoundException or DirectoryNotFoundException
                ? $"spindle report: no analytics events: {file} does not exist (run spindle with --data-dir {dataDir ?? "DIR"} first)"
                : $"spindle report: cannot read {file}: {e.Message}");
            return 1;
        }

        terminal.Out.WriteLine($"events: {file}: {figures.Events} events" +
                               (damaged > 0 ? $" ({damaged} damaged line{(damaged == 1 ? "" : "s")} skipped)" : "") +
                               $", {figures.AdEvents} of ad units, " +
                               $"{figures.Sessions} session{(figures.Sessions == 1 ? "" : "s")}");
        terminal.Out.WriteLine();
        if (figures.AdEvents == 0) terminal.Out.WriteLine("no ad unit events: nothing was requested from an ad network");
        else ReportTables.Write(figures, terminal);

        if (chart is null) return 0;
        try
        {
            FillChart.Save(figures, chart);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or TypeInitializationException)
        {
            terminal.Error.WriteLine($"spindle report: cannot write the chart {chart}: {e.Message}");
            return 1;
        }
        terminal.Out.WriteLine();
        terminal.Out.WriteLine($"chart: {chart}");
        return 0;
    }
}
