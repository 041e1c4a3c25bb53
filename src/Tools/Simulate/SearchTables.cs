/*
 * Reports a finished search from two lists of the same ranked entries: order, the full ranking,
 * and kept, the part of it within the ads limit. Write prints the first entries of kept as a
 * table, and Save writes the JSON and the chart when they are asked for. Table and chart both take
 * the first ConfigurationSearch.Shown entries of kept and number them from 1, so rank 3 in one is
 * #3 in the other. The JSON holds the whole of order, with a flag for the limit. Nothing is sorted
 * here, so both lists must arrive best first.
 */
using System.Globalization;
using System.Text.Json;
using Spindle.Tools.Output;
using Spindle.Tools.Statistics;

namespace Spindle.Tools.Simulate;

/// <summary>The output of a search: the best configurations against A, as a table, a JSON file and a chart.</summary>
public static class SearchTables
{
    public static void Write(string label, IReadOnlyList<SessionRecord> origin, IReadOnlyList<ConfigurationSearch.Ranked> order,
        IReadOnlyList<ConfigurationSearch.Ranked> kept, SimulationPlan plan, Terminal terminal)
    {
        var revenue = StudyFigures.Named(StudyFigures.RevenuePerSession);
        var ads = StudyFigures.Named(StudyFigures.AdsPerSession);
        var levels = StudyFigures.Named(StudyFigures.LevelsPerSession);
        var title = $"best configurations by revenue per session, against {label}" +
                    (plan.MaxAdsPerSession is { } x ? string.Create(CultureInfo.InvariantCulture, $", at most {x:0.##} ads per session") : "");
        var table = new TextTable(title, ">#", "changes", ">revenue per session", ">against " + label, ">95% interval", "significant", ">ads per session", ">levels per session");
        // The row for A is read from the first ranked candidate's comparison, which carries both
        // sides; an empty order gives no such row.
        var first = order.FirstOrDefault()?.Estimates;
        if (first is not null)
        {
            double? A(string figure) => first.Compared(figure)?.Comparison.A;
            table.Add("-", $"{label} as it is", revenue.Format(A(revenue.Name)), "", "", "", ads.Format(A(ads.Name)), levels.Format(A(levels.Name)));
        }
        int rank = 0;
        foreach (var r in kept.Take(ConfigurationSearch.Shown))
        {
            rank++;
            var c = r.Revenue;
            // The percentage is the difference over A: a gain of 0.006 on an A of 0.05 is 12%. It
            // is left out unless A is above 0, which avoids a division by zero. Without an
            // interval the significance is "-", since "no" would claim a result that was not
            // worked out.
            table.Add(rank.ToString(CultureInfo.InvariantCulture), r.Candidate.Changes, revenue.Format(c.B),
                c.Difference is { } d ? revenue.FormatDifference(d) + (c.A is > 0 ? " (" + StudyFigure.Signed(d / c.A.Value * 100, "0.0") + "%)" : "") : "-",
                revenue.FormatDifferenceInterval(c.Ci95), c.Ci95 is null ? "-" : c.Significant ? "yes" : "no",
                ads.Format(r.Ads), levels.Format(r.Estimates.Compared(levels.Name)?.Comparison.B));
        }
        table.Write(terminal);
        terminal.Out.WriteLine();
        // Relies on kept being a subset of order: 40 ranked and 33 kept give 7 left out.
        int over = order.Count - kept.Count;
        if (over > 0)
            terminal.Out.WriteLine($"left out: {over} configuration{(over == 1 ? "" : "s")} with more than the ads per session allowed");
        if (kept.Count == 0) terminal.Out.WriteLine("no configuration tried stays within the limit");
    }

    /// <summary>The JSON and the chart asked for; false (with a line) when one cannot be written.</summary>
    public static bool Save(string label, IReadOnlyList<ConfigurationSearch.Ranked> kept, IReadOnlyList<ConfigurationSearch.Ranked> order,
        StudySetup setup, SimulationOutputs outputs, Terminal terminal)
    {
        // The JSON goes first, so it stays on disk if the chart then fails. The filter's two
        // loader exceptions cover a native drawing library that is missing or cannot start, which
        // shows only once a chart is drawn.
        try
        {
            if (outputs.Json is { } json)
            {
                ChartFiles.Prepare(json);
                // The bytes are complete before the file is opened, so an error while building
                // them cannot leave half a document.
                File.WriteAllBytes(json, Json(label, order, setup));
                terminal.Out.WriteLine($"json: {json}");
            }
            if (outputs.Chart is { } chart)
            {
                // A missing difference or interval becomes 0, which puts the dot on the chart's
                // dashed line with no width.
                var rows = kept.Take(ConfigurationSearch.Shown).Select((r, i) => new IntervalRow($"#{i + 1} {r.Candidate.Changes}", r.Revenue.Difference ?? 0,
                    r.Revenue.Ci95?.Low ?? 0, r.Revenue.Ci95?.High ?? 0, r.Revenue.Significant)).ToList();
                IntervalChart.Save($"Revenue per session against {label}, best {rows.Count} within the limit (orange: significant)",
                    "difference in revenue per session (95% interval)", rows, chart);
                terminal.Out.WriteLine($"chart: {chart}");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or TypeInitializationException)
        {
            terminal.Error.WriteLine($"spindle simulate: cannot write {outputs.Json ?? outputs.Chart}: {e.Message}");
            return false;
        }
    }

    private static byte[] Json(string label, IReadOnlyList<ConfigurationSearch.Ranked> order, StudySetup setup)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffer and leaves the stream open, so the final newline
        // must come after this block to land behind the JSON.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", "spindle-simulate-search 1");
            w.WriteString("from", label);
            w.WriteNumber("sessions", setup.Plan.Sessions);
            w.WriteNumber("seed", setup.Plan.Seed);
            if (setup.Plan.MaxAdsPerSession is { } most) w.WriteNumber("max_ads_per_session", most);
            else w.WriteNull("max_ads_per_session");
            w.WriteStartArray("candidates");
            foreach (var r in order)
            {
                w.WriteStartObject();
                w.WriteString("changes", r.Candidate.Changes);
                w.WriteBoolean("within_limit", r.WithinLimit);
                w.WriteStartArray("comparison");
                foreach (var row in r.Estimates.Comparison.Where(x => x.Network is null)) StudyJson.WriteComparisonRow(w, row);
                w.WriteEndArray();
                w.WritePropertyName("adcfg");
                // The configuration is nested as JSON, not quoted as a string, so its text must
                // parse; by default JsonDocument rejects comments and trailing commas with a
                // JsonException, which Save does not catch.
                using (var doc = JsonDocument.Parse(r.Candidate.Text)) doc.RootElement.WriteTo(w);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
