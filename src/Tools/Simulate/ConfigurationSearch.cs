/*
 * Searches for a better-earning variant of one advert configuration by playing the alternatives
 * and comparing each with the start. Run plays the start first, because the events of those
 * sessions tell, through AskedPlacement, which placements are worth varying. Candidates then
 * builds the variants from the file's JSON, and Run writes them to a temporary folder and plays
 * them with the same SessionPlayer. Configuration 0 is the start throughout and candidate c is
 * configuration c + 1, a numbering that the files, labels, seeds and results all have to share.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Spindle.Tools.Output;
using Spindle.Tools.Statistics;

namespace Spindle.Tools.Simulate;

/// <summary>
/// `spindle simulate A --search`: plays A, then every configuration reachable from it by reordering the units of a
/// placement the game asked to show in A's sessions and by changing that placement's play model (the others stay as
/// they are, since no session asks them), each over the same seeds as A. It ranks them by revenue per session, keeps
/// those within <c>--max-ads-per-session</c>, and prints the best few, each with its paired difference against A.
/// A's sessions serve every comparison; configurations that come out the same as A or as each other play once.
/// All sessions of all candidates go through one worker pool.
/// </summary>
public static class ConfigurationSearch
{
    public const int MostCandidates = 240;
    public const int Shown = 5;
    /// <summary>
    /// The count is the divisor that splits a choice number into order and model in Candidates, and
    /// the sequence here sets the order of the candidates, which breaks ties in the ranking.
    /// </summary>
    public static readonly IReadOnlyList<string> PlayModels = ["Priority", "Rotate", "Random"];

    /// <summary>
    /// Revenue and ads per session must stay in this list: Ranked looks both up in the estimates
    /// made from it, and Revenue relies on finding its figure.
    /// </summary>
    private static readonly string[] Figures =
        [StudyFigures.RevenuePerSession, StudyFigures.AdsPerSession, StudyFigures.LevelsPerSession, StudyFigures.ShowRate];

    /// <summary>One configuration of the search: what changed from A, and its text.</summary>
    public sealed record Candidate(string Changes, string Text);

    public sealed record Ranked(Candidate Candidate, StudyEstimates Estimates, bool WithinLimit)
    {
        public Comparison Revenue => Estimates.Compared(StudyFigures.RevenuePerSession)!.Comparison;
        /// <summary>
        /// B is the candidate's side of the comparison and A the start's, after the order of the
        /// labels given to StudyEstimates.Of.
        /// </summary>
        public double Ads => Estimates.Compared(StudyFigures.AdsPerSession)?.Comparison.B ?? 0;
    }

    /// <summary>
    /// Returns 0 only when no session failed and the results were saved; a stop, an unreadable
    /// configuration, nothing to search or missing revenue gives 1.
    /// </summary>
    public static int Run(StudySetup setup, SimulationOutputs outputs, Terminal terminal, SpindleCommand command)
    {
        var plan = setup.Plan;
        var origin = plan.Configurations[0];
        var label = setup.Labels[0];
        terminal.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"simulate --search: from {label}, {plan.Sessions} session{(plan.Sessions == 1 ? "" : "s")} per configuration, seeds {plan.Seed} to {plan.Seed + plan.Sessions - 1}, sandbox {setup.Info.Sandbox}, players {setup.Info.Players}") +
            (plan.MaxAdsPerSession is { } x ? string.Create(CultureInfo.InvariantCulture, $", at most {x:0.##} ads per session") : ""));
        terminal.Out.WriteLine();

        var started = DateTime.UtcNow;
        using var player = new SessionPlayer(plan, new SessionRunner(command, plan), terminal).Listen();
        SessionRecord Record(SessionResult r) => SessionRecord.Of(r, setup.Sandbox);
        // Sorted, so the candidates come out in the same order whichever session reports its
        // placements first.
        var asked = new SortedSet<string>(StringComparer.Ordinal);
        var originRecords = Simulation.Ordered(player.Play(plan.Seeds([origin], 0, plan.Sessions), [label], Record, r =>
        {
            // The callback can run on several workers at once, and SortedSet does not support
            // concurrent writes.
            lock (asked)
                foreach (var e in r.Events)
                    if (AskedPlacement(e.Event) is { } placement) asked.Add(placement);
        }));
        // Leaves before any comparison, since a partly played start would not cover the seeds the
        // candidates are to be paired with.
        if (player.Stopped) return Stopped(terminal);

        var originText = File.ReadAllText(origin);
        var candidates = Candidates(originText, asked.ToList(), out var problem);
        if (candidates is null)
        {
            terminal.Error.WriteLine($"spindle simulate: {label}: {problem}");
            return 1;
        }
        if (candidates.Count == 0)
        {
            terminal.Error.WriteLine($"spindle simulate: {label}: nothing to search: no placement the sessions asked for ({(asked.Count == 0 ? "none was asked" : string.Join(", ", asked))}) has another order or play model");
            return 1;
        }

        var folder = Directory.CreateTempSubdirectory("spindle-search-");
        try
        {
            var files = candidates.Select((c, i) =>
            {
                var file = Path.Combine(folder.FullName, string.Create(CultureInfo.InvariantCulture, $"candidate-{i + 1:000}.json"));
                File.WriteAllText(file, c.Text);
                return file;
            }).ToList();
            var labels = files.Select(Path.GetFileName).Prepend(label).Select(l => l!).ToList();
            var all = files.Prepend(origin).ToList();
            // The start is listed first so that the candidates number from 1, then its own seeds
            // are dropped because its sessions have already been played.
            var seeds = plan.Seeds(all, 0, plan.Sessions).Where(s => s.Configuration > 0).ToList();
            terminal.Error.WriteLine($"simulate: {candidates.Count} configurations to try");
            var results = player.Play(seeds, labels, Record);
            if (player.Stopped) return Stopped(terminal);

            var bootstrap = new Bootstrap(plan.Seed);
            var ranked = new List<Ranked>();
            var byCandidate = results.ToLookup(r => r.Configuration);
            for (int c = 0; c < candidates.Count; c++)
            {
                // Each comparison sees just two configurations, so the candidate's records are
                // renumbered to 1, to match the second label below; the start's records stay 0.
                var records = Simulation.Ordered(byCandidate[c + 1].Select(r => r with { Configuration = 1 }));
                var estimates = StudyEstimates.Of(originRecords.Concat(records).ToList(), [label, candidates[c].Changes], bootstrap, Figures);
                // One candidate without revenue ends the whole search, as it could not be ranked;
                // the finally block still removes the folder.
                if (!estimates.HasRevenue)
                {
                    terminal.Error.WriteLine("spindle simulate: the search ranks by revenue: the sandbox gives no \"ecpm\" for the units that showed");
                    return 1;
                }
                // Without a limit each candidate is within it. A mean equal to the limit still
                // passes, and a missing mean counts as 0.
                ranked.Add(new Ranked(candidates[c], estimates,
                    plan.MaxAdsPerSession is not { } most || (estimates.Compared(StudyFigures.AdsPerSession)?.Comparison.B ?? 0) <= most));
            }
            // best revenue first; the order of the candidates breaks ties, so the ranking repeats
            var order = ranked.Select((r, i) => (r, i)).OrderByDescending(x => x.r.Revenue.B ?? double.MinValue).ThenBy(x => x.i).Select(x => x.r).ToList();
            // Filtering keeps the ranking order, so the first entry is the best earner within the
            // limit; the list may be empty.
            var kept = order.Where(r => r.WithinLimit).ToList();
            SearchTables.Write(label, originRecords, order, kept, plan, terminal);

            int failed = originRecords.Count(r => r.Failed) + results.Count(r => r.Failed);
            terminal.Out.WriteLine($"simulate: {originRecords.Count + results.Count} sessions, {failed} failed, {candidates.Count} configurations tried, {kept.Count} within the limit");
            terminal.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"simulate: took {(DateTime.UtcNow - started).TotalSeconds:0.0} s with up to {plan.Jobs} sessions at once"));
            bool written = SearchTables.Save(label, kept, order, setup, outputs, terminal);
            return failed > 0 || !written ? 1 : 0;
        }
        finally
        {
            // An exception leaving this block would replace the return value or the exception
            // already on its way out.
            try { folder.Delete(recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a temporary folder; the system clears it */ }
        }
    }

    private static int Stopped(Terminal terminal)
    {
        terminal.Error.WriteLine("spindle simulate: stopped; the sessions played so far are not counted");
        return 1;
    }

    /// <summary>The placement an SDK event "ADSHOW_{placement}_show" or "_load" asked for, else null.</summary>
    public static string? AskedPlacement(string eventName)
    {
        const string prefix = "ADSHOW_";
        if (!eventName.StartsWith(prefix, StringComparison.Ordinal)) return null;
        // The length test demands at least one character between prefix and suffix.
        // "ADSHOW_levelend_it_show" gives "levelend_it"; in "ADSHOW_show" both share an
        // underscore, and without the test the slice would run from 7 to 6 and throw.
        foreach (var suffix in new[] { "_show", "_load" })
            if (eventName.EndsWith(suffix, StringComparison.Ordinal) && eventName.Length > prefix.Length + suffix.Length)
                return eventName[prefix.Length..^suffix.Length];
        return null;
    }

    /// <summary>
    /// Every configuration other than <paramref name="text"/> itself that reorders the units of the placements named
    /// and sets their play models, each once; null with the problem when the configuration cannot be read or there
    /// are more than <see cref="MostCandidates"/>.
    /// </summary>
    public static IReadOnlyList<Candidate>? Candidates(string text, IReadOnlyList<string> placements, out string problem)
    {
        problem = "";
        JsonObject root;
        try
        {
            // JSON that is valid but not an object is thrown as a JsonException too, so it reaches
            // the caller as a problem like a syntax error does.
            root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not an object");
        }
        catch (JsonException e)
        {
            problem = $"cannot be read: {e.Message}";
            return null;
        }
        // Entries that are not objects are left out, so a position in this list is not always the
        // position in the array; the copies below must be filtered the same way for the stored
        // positions to fit.
        var places = (root["placeList"] as JsonArray)?.OfType<JsonObject>().ToList() ?? [];
        var varied = new List<(int Place, string Name, List<List<JsonNode>> Orders)>();
        long count = 1;
        foreach (var name in placements)
        {
            // The kind is checked first because GetValue<string> throws on a number or an object.
            // The first placement with the name is taken.
            int at = places.FindIndex(p => p["name"]?.GetValueKind() == JsonValueKind.String && p["name"]!.GetValue<string>() == name);
            if (at < 0 || places[at]["adList"] is not JsonArray units || units.Count == 0) continue;
            // Checked before the permutations are built, as their number grows as a factorial: 7
            // units would already make 5040 lists.
            if (units.Count > 6)
            {
                problem = $"placement \"{name}\" has {units.Count} units; the search reorders at most 6";
                return null;
            }
            var orders = Permutations(units.Select(u => u!).ToList()).ToList();
            varied.Add((at, name, orders));
            count *= orders.Count * PlayModels.Count;
            // The product still counts duplicates, so it may pass the limit by up to four times
            // here; the exact check follows once they are gone. Two placements of 3 units give 18
            // * 18 = 324, which passes here but fails there if all are distinct. Stopping inside
            // the loop also keeps the product small.
            if (count > MostCandidates * 4L)
            {
                problem = $"more than {MostCandidates} configurations to try; the search takes at most {MostCandidates}";
                return null;
            }
        }
        var originCanonical = Canonical(root);
        // Starting with the configuration itself keeps it out of the candidates.
        var seen = new HashSet<string>(StringComparer.Ordinal) { originCanonical };
        var found = new List<Candidate>();
        // With nothing to vary, Choices still gives one empty choice; its copy equals the start
        // and is dropped, so the result is an empty list and not null.
        foreach (var choice in Choices(varied.Select(v => v.Orders.Count * PlayModels.Count).ToList()))
        {
            var copy = (JsonObject)root.DeepClone();
            var copyPlaces = ((JsonArray)copy["placeList"]!).OfType<JsonObject>().ToList();
            var changes = new List<string>();
            for (int v = 0; v < varied.Count; v++)
            {
                var (at, name, orders) = varied[v];
                // One number holds both choices: with 3 play models, 7 means order 7 / 3 = 2 and
                // model 7 % 3 = 1, "Rotate".
                var order = orders[choice[v] / PlayModels.Count];
                var model = PlayModels[choice[v] % PlayModels.Count];
                copyPlaces[at]["playModel"] = model;
                // A JsonNode can have only one parent, and the same order serves several
                // candidates, so the units are cloned each time.
                copyPlaces[at]["adList"] = new JsonArray(order.Select(u => u.DeepClone()).ToArray());
                changes.Add($"{name}: {model}: {string.Join(", ", Names(order))}");
            }
            var canonical = Canonical(copy);
            // Repeats arise when a placement lists identical units, since swapping them yields the
            // same text.
            if (!seen.Add(canonical)) continue;
            found.Add(new Candidate(string.Join("; ", changes), copy.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n"));
        }
        if (found.Count > MostCandidates)
        {
            problem = $"{found.Count} configurations to try; the search takes at most {MostCandidates}";
            return null;
        }
        return found;
    }

    /// <summary>
    /// Compares text, not meaning: property order counts, and a start without "playModel" differs
    /// from each variant that sets it.
    /// </summary>
    private static string Canonical(JsonNode node) => node.ToJsonString();

    /// <summary>Units by their network, with the unit id where a network has several.</summary>
    private static IEnumerable<string> Names(IReadOnlyList<JsonNode> units)
    {
        string Source(JsonNode u) => u["source"]?.GetValueKind() == JsonValueKind.String ? u["source"]!.GetValue<string>() : "?";
        string Id(JsonNode u) => u["adid"]?.GetValueKind() == JsonValueKind.String ? u["adid"]!.GetValue<string>() : "?";
        var sources = units.Select(Source).ToList();
        // Two units of network "a" with ids 1 and 2 and one of "b" read as "a 1, a 2, b".
        return units.Select(u => sources.Count(s => s == Source(u)) > 1 ? $"{Source(u)} {Id(u)}" : Source(u));
    }

    /// <summary>
    /// Puts each item first in turn, followed by the permutations of the rest, so the first result
    /// is the given order. Items are told apart by position, so equal ones give repeated lists.
    /// </summary>
    private static IEnumerable<List<T>> Permutations<T>(List<T> items)
    {
        if (items.Count <= 1)
        {
            yield return items.ToList();
            yield break;
        }
        for (int i = 0; i < items.Count; i++)
        {
            var rest = items.Where((_, j) => j != i).ToList();
            foreach (var p in Permutations(rest)) yield return p.Prepend(items[i]).ToList();
        }
    }

    /// <summary>Every combination of one choice per position, the first position slowest.</summary>
    private static IEnumerable<int[]> Choices(IReadOnlyList<int> sizes)
    {
        var choice = new int[sizes.Count];
        if (sizes.Any(s => s == 0)) yield break;
        while (true)
        {
            // A copy is handed out because the array keeps changing while the caller enumerates.
            yield return (int[])choice.Clone();
            // Counts up like an odometer: a position that reaches its size returns to 0 and
            // carries to the left. Sizes 2 and 3 give 00, 01, 02, 10, 11, 12; a carry past the
            // first position ends it.
            int p = sizes.Count - 1;
            while (p >= 0 && ++choice[p] == sizes[p]) choice[p--] = 0;
            if (p < 0) yield break;
        }
    }
}
