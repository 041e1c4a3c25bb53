/*
 * Feeds small advert configurations to `ConfigurationSearch.Candidates` and checks the list of
 * variants it returns, or the problem it reports in place of a list. `Config` builds the input
 * text, with one placement of variable length to permute and a second whose content shows whether
 * it was touched. The theory at the end covers the step before a search, where placement names are
 * drawn from SDK event names.
 */
using System.Text.Json.Nodes;
using Spindle.Tools.Simulate;

namespace Tools.Tests.Simulate;

/// <summary>The configurations a search tries: which placements change, each configuration once, and the bound.</summary>
public sealed class ConfigurationSearchTests
{
    /// <summary>
    /// Even units come from Admob and odd ones from TopOn, so `Config(3)` holds Admob u0, TopOn u1
    /// and Admob u2. A network that occurs twice needs its unit id in the change text, while the
    /// lone TopOn does not.
    /// </summary>
    private static string Config(int units, string model = "Rotate") => new JsonObject
    {
        ["placeList"] = new JsonArray(
            new JsonObject
            {
                ["name"] = "levelend_it", ["playModel"] = model,
                ["adList"] = new JsonArray(Enumerable.Range(0, units).Select(i => (JsonNode)new JsonObject { ["source"] = i % 2 == 0 ? "Admob" : "TopOn", ["adid"] = $"u{i}" }).ToArray()),
            },
            new JsonObject { ["name"] = "gethint_rv", ["playModel"] = "Priority", ["adList"] = new JsonArray(new JsonObject { ["source"] = "Unity", ["adid"] = "g" }, new JsonObject { ["source"] = "Admob", ["adid"] = "h" }) }),
    }.ToJsonString();

    [Fact]
    public void Every_order_and_play_model_of_the_placements_asked_for_is_tried_once_and_the_others_stay()
    {
        var found = ConfigurationSearch.Candidates(Config(3), ["levelend_it"], out var problem);
        Assert.True(found is not null, problem);
        // 3! orders x 3 play models, less the configuration as it is
        Assert.Equal(17, found.Count);
        // Compares whole configuration texts, so two changes that lead to the same JSON would be
        // caught.
        Assert.Equal(17, found.Select(c => c.Text).Distinct().Count());
        Assert.Contains(found, c => c.Changes == "levelend_it: Priority: TopOn, Admob u0, Admob u2");
        Assert.DoesNotContain(found, c => c.Changes == "levelend_it: Rotate: Admob u0, TopOn, Admob u2");
        // `gethint_rv` is not among the names given, so its Unity unit must still come first in
        // every candidate.
        Assert.All(found, c => Assert.Equal("Unity", JsonNode.Parse(c.Text)!["placeList"]![1]!["adList"]![0]!["source"]!.GetValue<string>()));

        // a placement no session asked for is left alone; one with a single unit changes only its play model
        Assert.Equal(["levelend_it: Priority: Admob", "levelend_it: Random: Admob"],
            ConfigurationSearch.Candidates(Config(1), ["levelend_it", "no_such_place"], out _)!.Select(c => c.Changes));
        // No placement asked for gives an empty list, not null; null is kept for input that was
        // refused.
        Assert.Empty(ConfigurationSearch.Candidates(Config(3), [], out _)!);

        // Six units give 720 orders x 3 play models, 2159 candidates without the starting one,
        // which is over the bound.
        Assert.Null(ConfigurationSearch.Candidates(Config(6), ["levelend_it"], out problem));
        Assert.Equal($"more than {ConfigurationSearch.MostCandidates} configurations to try; the search takes at most {ConfigurationSearch.MostCandidates}", problem);
        Assert.Null(ConfigurationSearch.Candidates("[", ["levelend_it"], out problem));
        Assert.StartsWith("cannot be read", problem);
    }

    /// <summary>
    /// The name lies between `ADSHOW_` and the last underscore, so `gethint_rv` keeps its own
    /// underscore. An empty name or another event gives null.
    /// </summary>
    [Theory]
    [InlineData("ADSHOW_levelend_it_show", "levelend_it")]
    [InlineData("ADSHOW_gethint_rv_load", "gethint_rv")]
    [InlineData("ADSHOW__show", null)]
    [InlineData("Admob-Interstitial", null)]
    public void The_placements_asked_for_come_from_the_sdk_events(string name, string? placement) =>
        Assert.Equal(placement, ConfigurationSearch.AskedPlacement(name));
}
