/*
 * Builds the report's JSON tree from the figures and writes it as indented text. Plain wraps a
 * single group, Group fills it with totals, networks and units, and Figures makes the block of
 * numbers that all three share. Names are then inserted ahead of those numbers, so the order of
 * the calls sets the order of the keys.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Spindle.Platform.AdNetworks;

namespace Spindle.Tools.Report;

/// <summary>
/// The report as JSON: {"groups": [...]}, one group per variant (or one with "variant": null for all the events), each
/// with its devices, sessions, totals, networks and units.
/// </summary>
public static class ReportJson
{
    public static readonly JsonSerializerOptions Written = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Plain(MediationFigures figures, int devices, AdSandboxSettings? sandbox, string path)
    {
        var group = Group(null, figures, devices, sandbox);
        // WriteText moves a finished temporary file over the path, so a failed write leaves an
        // earlier report in place.
        ReportFiles.WriteText(path, new JsonObject { ["groups"] = new JsonArray(group) }.ToJsonString(Written) + "\n");
    }

    /// <summary>A group's figures: counts, the totals over every unit, and per network and per unit.</summary>
    public static JsonObject Group(string? variant, MediationFigures figures, int devices, AdSandboxSettings? sandbox)
    {
        var all = new AdFigures();
        foreach (var (_, f) in figures.Units) all.Add(f);
        // Stays null until some unit has a revenue, so "no price" differs from 0: units of null,
        // 0.5 and 0.25 total 0.75, and all null gives null.
        double? revenue = null;
        foreach (var (unit, f) in figures.Units)
            if (Revenue.OfUnit(unit, f, sandbox) is { } r) revenue = (revenue ?? 0) + r;
        var totals = Figures(all, revenue);
        return new JsonObject
        {
            ["variant"] = variant,
            ["devices"] = devices,
            ["sessions"] = figures.Sessions,
            ["events"] = figures.Events,
            ["totals"] = totals,
            ["networks"] = new JsonArray(figures.Networks.Select(n =>
            {
                var o = Figures(n.Figures, Revenue.OfNetwork(figures, n.Network, sandbox));
                o.Insert(0, "network", n.Network);
                return (JsonNode)o;
            }).ToArray()),
            ["units"] = new JsonArray(figures.Units.Select(u =>
            {
                var o = Figures(u.Figures, Revenue.OfUnit(u.Unit, u.Figures, sandbox));
                // Positions 0, 1 and 2 put the unit's identity first; "ecpm" is a new key and so
                // lands last.
                o.Insert(0, "network", u.Unit.Network);
                o.Insert(1, "adType", u.Unit.Format);
                o.Insert(2, "unit", u.Unit.UnitId);
                o["ecpm"] = Revenue.Ecpm(u.Unit, sandbox);
                return (JsonNode)o;
            }).ToArray()),
        };
    }

    /// <summary>
    /// Makes a new object on each call, because a JsonNode can have only one parent and callers add
    /// keys to theirs. A null figure keeps its key, with the value null.
    /// </summary>
    public static JsonObject Figures(AdFigures f, double? revenue) => new()
    {
        ["requests"] = f.Requests,
        ["fills"] = f.Fills,
        ["fillsPerRequest"] = f.FillsPerRequest,
        ["loadErrors"] = f.LoadErrors,
        ["showErrors"] = f.ShowErrors,
        ["unanswered"] = f.Unanswered,
        ["shows"] = f.Shows,
        ["closes"] = f.Closes,
        ["timedLoads"] = f.LatencySeconds.Count,
        ["latencyMedianSeconds"] = f.LatencyMedian,
        ["latency95Seconds"] = f.Latency95,
        ["estimatedRevenue"] = revenue,
    };
}
