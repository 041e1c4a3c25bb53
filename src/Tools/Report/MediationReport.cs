using Spindle.Platform.AdNetworks;
using Spindle.Platform.Services;
using Spindle.Tools.Output;

namespace Spindle.Tools.Report;

/// <summary>
/// `spindle report [DATA_DIR...] [--ads-sandbox FILE] [--chart FILE.png] [--json FILE]`: reads the analytics events of
/// one or more runs' data folders (each a device) and prints the mediation's figures per network and per unit, with
/// the estimated revenue; the chart shows fill, latency and revenue per network.
/// </summary>
public static class MediationReport
{
    /// <summary>The events file of a data folder (a file given instead of a folder is read as it is).</summary>
    public static string EventsFile(string? dataDir)
    {
        var folder = dataDir ?? DataFolder.DefaultPath(Environment.GetEnvironmentVariable);
        return File.Exists(folder) ? folder : Path.Combine(folder, EventLine.FileName);
    }

    /// <summary>0 when the report was printed (and the files written), 1 when events or settings cannot be read or a file not written.</summary>
    public static int Run(ReportRequest request, Terminal terminal)
    {
        var input = Load(request, terminal);
        return input is null ? 1 : Plain(input, request, terminal);
    }

    /// <summary>The events of every data folder and the prices; null (with the error line) when any cannot be read.</summary>
    public static ReportInput? Load(ReportRequest request, Terminal terminal)
    {
        var (sandbox, sandboxName, sandboxProblem) = ReportSandbox.Load(request.SandboxFile);
        if (sandboxProblem is not null)
        {
            terminal.Error.WriteLine($"spindle report: --ads-sandbox: {sandboxProblem}");
            return null;
        }
        var devices = new List<DeviceEvents>();
        foreach (var dir in request.DataDirs.Count == 0 ? [null] : request.DataDirs.Cast<string?>())
        {
            var device = Read(dir, terminal);
            if (device is null) return null;
            devices.Add(device);
        }
        return new ReportInput(devices, sandbox, sandboxName);
    }

    private static int Plain(ReportInput input, ReportRequest request, Terminal terminal)
    {
        var (devices, sandbox, sandboxName) = (input.Devices, input.Sandbox, input.SandboxName);
        var figures = new MediationFigures();
        foreach (var device in devices)
        {
            figures.Add(device.Events);
            figures.EndSession();
        }
        terminal.Out.WriteLine(Heading(devices, figures));
        if (sandbox is not null) terminal.Out.WriteLine($"prices: {sandboxName} (est. revenue = shows x \"ecpm\" / 1000)");
        terminal.Out.WriteLine();
        if (figures.AdEvents == 0) terminal.Out.WriteLine("no ad unit events: nothing was requested from an ad network");
        else ReportTables.Write(figures, terminal, sandbox);

        int code = 0;
        if (request.Json is { } json && !ReportFiles.Write(json, () => ReportJson.Plain(figures, devices.Count, sandbox, json), "JSON", terminal)) code = 1;
        if (request.Chart is { } chart)
        {
            if (!ReportFiles.Write(chart, () => FillChart.Save(figures, sandbox, chart), "chart", terminal)) code = 1;
            else
            {
                terminal.Out.WriteLine();
                terminal.Out.WriteLine($"chart: {chart}");
            }
        }
        return code;
    }

    /// <summary>"events: FILE: 120 events (1 damaged line skipped), 80 of ad units, 2 sessions".</summary>
    public static string Heading(IReadOnlyList<DeviceEvents> devices, MediationFigures figures)
    {
        int damaged = devices.Sum(d => d.Damaged);
        var source = devices.Count == 1 ? devices[0].File : $"{devices.Count} data folders";
        return $"events: {source}: {figures.Events} events" +
               (damaged > 0 ? $" ({damaged} damaged line{(damaged == 1 ? "" : "s")} skipped)" : "") +
               $", {figures.AdEvents} of ad units, " +
               $"{figures.Sessions} session{(figures.Sessions == 1 ? "" : "s")}";
    }

    /// <summary>The events of one data folder; null (with the error line) when they cannot be read.</summary>
    private static DeviceEvents? Read(string? dataDir, Terminal terminal)
    {
        var file = EventsFile(dataDir);
        int damaged = 0;
        var events = new List<EventRecord>();
        try
        {
            events.AddRange(EventLogReader.ReadFile(file, (line, problem) =>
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
            return null;
        }
        return new DeviceEvents(file, events, damaged);
    }
}
