using Spindle.Platform.AdNetworks;
using Spindle.Tools.Output;

namespace Spindle.Tools.Report;

/// <summary>`spindle report DIR... --by variant`: the groups of a live A/B test compared.</summary>
public static class VariantReport
{
    public static int Run(IReadOnlyList<DeviceEvents> devices, ReportRequest request, AdSandboxSettings? sandbox, string sandboxName, Terminal terminal)
    {
        terminal.Error.WriteLine("spindle report: --by variant: not yet");
        return 1;
    }
}
