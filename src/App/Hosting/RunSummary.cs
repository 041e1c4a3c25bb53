using System.Globalization;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>The one line printed at the end of a run.</summary>
public static class RunSummary
{
    public static string Format(string scene, long frames, double simSeconds, RunStats stats, int seed, string exitReason) =>
        string.Create(CultureInfo.InvariantCulture,
            $"summary: scene={(scene.Length == 0 ? "-" : scene.Replace(' ', '_'))} frames={frames} sim_seconds={simSeconds:F2} " +
            $"levels_completed={stats.Get("levels_completed")} deaths={stats.Get("deaths")} " +
            $"ads_shown={stats.Get("ads_shown")} seed={seed} exit={exitReason}") + Notes(stats);

    /// <summary>The notes of the run's subsystems (none in most runs), each " name=value", after the fixed fields.</summary>
    private static string Notes(RunStats stats) =>
        string.Concat(stats.Notes.Select(n => $" {n.Key}={n.Value.Replace(' ', '_')}"));
}
