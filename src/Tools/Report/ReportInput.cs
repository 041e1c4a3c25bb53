using Spindle.Platform.AdNetworks;

namespace Spindle.Tools.Report;

/// <summary>What a report reads: the events of each data folder (a device each) and the settings that price the shows (null: none), with their name.</summary>
public sealed record ReportInput(IReadOnlyList<DeviceEvents> Devices, AdSandboxSettings? Sandbox, string SandboxName);
