/*
 * Builds ten session records in memory, writes slices of them as JSON parts in a temporary folder,
 * and passes the paths to StudyMerge.Merge. One test expects the merged result to serialise to the
 * same bytes as the unsplit study; the other spoils one thing per case and expects null with a
 * message. xUnit makes a new instance per case, so each has its own folder, while the study and
 * its records are static and shared.
 */
using Spindle.Tools.Simulate;
using Spindle.Tools.Statistics;

namespace Tools.Tests.Simulate;

/// <summary>Parts of a study written and merged again without playing: what a merge takes, and each part it refuses.</summary>
public sealed class StudyMergeTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static readonly StudyInfo Study = new(["a.json", "b.json"], 5, null, 10, "packaged adsandbox.json", "packaged players.json", "sha256:00");

    /// <summary>
    /// Figures such as 1.0 / 3 and index * 0.0123456789 have no short decimal form, so a number
    /// rounded on its way through a part shows in the byte comparison.
    /// </summary>
    private static SessionRecord Record(int config, int index) => new(config, index, 10 + index, index == 3 && config == 1 ? "exit code 1" : null,
        index % 3, index, index % 2 == 0 ? "advert" : "length", index % 3,
        new SortedDictionary<string, NetworkRecord>(StringComparer.Ordinal)
        {
            ["Admob"] = new(index % 3, 2, 1 + config, 1, [0.1 * index, 1.0 / 3], index * 0.0123456789),
            ["TopOn"] = new(config, 1, 0, 1, [], config * 0.005),
        });

    private static readonly List<SessionRecord> Sessions =
        [.. Enumerable.Range(0, 2).SelectMany(c => Enumerable.Range(0, 5).Select(i => Record(c, i)))];

    /// <summary>
    /// The estimates are computed from the sessions passed in, with the study's seed, so a part's
    /// estimates cover its own sessions and a merged study's must be worked out again from all ten.
    /// </summary>
    private static byte[] Json(StudyInfo study, Shard? shard, IReadOnlyList<SessionRecord> sessions) =>
        StudyJson.Write(study, shard, StudyEstimates.Of(sessions, study.Configurations, new Bootstrap(study.Seed)), sessions);

    /// <summary>
    /// The range comes from the shared Study even when another study is passed, so the "other" case
    /// changes the digest and not the sessions. Part 2 of 3 covers indexes 1 and 2: four records
    /// over both configurations.
    /// </summary>
    private string Part(string name, int index, int count, StudyInfo? study = null, Func<SessionRecord, bool>? keep = null)
    {
        var shard = new Shard(index, count);
        var (from, to) = shard.Range(Study.Sessions);
        var path = _folder.File(name);
        File.WriteAllBytes(path, Json(study ?? Study, shard, Sessions.Where(s => s.Index >= from && s.Index < to && (keep?.Invoke(s) ?? true)).ToList()));
        return path;
    }

    [Fact]
    public void Parts_merged_in_any_order_give_the_whole_study_byte_for_byte()
    {
        // 5 sessions in 3 parts: 1, 2 and 2 seeds
        Assert.Equal([(0, 1), (1, 3), (3, 5)], new[] { 1, 2, 3 }.Select(i => new Shard(i, 3).Range(5)));
        // Listed out of order, so the merge itself has to restore the order of the sessions.
        var parts = new[] { Part("p3.json", 3, 3), Part("p1.json", 1, 3), Part("p2.json", 2, 3) };

        var merged = StudyMerge.Merge(parts, out var problem);
        Assert.True(merged is not null, problem);
        Assert.True(Study.SameAs(merged.Value.Info));
        Assert.Equal(Json(Study, null, Sessions), Json(merged.Value.Info, null, merged.Value.Sessions));
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "other", "p2.json: a part of another study than p1.json (its configurations, sandbox, player model, sessions or seed differ)" },
        { "twice", "p1b.json: part 1/3 is given twice (also p1.json)" },
        { "missing", "part 3/3 missing" },
        { "whole", "whole.json: a whole study, not a part of one (it was run without --shard)" },
        { "cut", "p2.json: part 2/2 of a study cut into 2, p1.json into 3" },
        { "short", "p2.json: its sessions are not those of part 2/3" },
        { "garbage", "p2.json: not valid JSON: " },
        { "format", "p2.json: format \"spindle-simulate 0\", this spindle reads \"spindle-simulate 1\"" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_part_that_does_not_belong_is_refused_with_one_line(string fault, string message)
    {
        var files = new List<string> { Part("p1.json", 1, 3) };
        switch (fault)
        {
            case "other": files.Add(Part("p2.json", 2, 3, Study with { Digest = "sha256:01" })); break;
            // Part 2/3 is absent here too, so the duplicate has to be reported ahead of the gap.
            case "twice": files.Add(Part("p1b.json", 1, 3)); break;
            case "missing": files.Add(Part("p2.json", 2, 3)); break;
            case "whole":
                File.WriteAllBytes(_folder.File("whole.json"), Json(Study, null, Sessions));
                files.Add(_folder.File("whole.json"));
                break;
            case "cut": files.Add(Part("p2.json", 2, 2)); break;
            // Drops index 2 from both configurations, which leaves part 2/3 with index 1 only.
            case "short": files.Add(Part("p2.json", 2, 3, keep: s => s.Index != 2)); break;
            case "garbage":
                File.WriteAllText(_folder.File("p2.json"), """{"format":"spindle-simulate 1","study":""");
                files.Add(_folder.File("p2.json"));
                break;
            case "format":
                // Part first writes a valid p2.json, whose text is then read back and overwritten
                // with the other format name.
                File.WriteAllText(_folder.File("p2.json"), File.ReadAllText(Part("p2.json", 2, 3)).Replace("spindle-simulate 1", "spindle-simulate 0"));
                files.Add(_folder.File("p2.json"));
                break;
        }
        if (fault is not ("missing" or "cut")) files.Add(Part("p3.json", 3, 3));

        Assert.Null(StudyMerge.Merge(files, out var problem));
        // Only the start is compared, because the garbage message goes on with the parser's own
        // text. Bare names become the full paths the merge was given.
        Assert.StartsWith(message.Replace("p1.json", _folder.File("p1.json")).Replace("p1b.json", _folder.File("p1b.json"))
            .Replace("p2.json", _folder.File("p2.json")).Replace("whole.json", _folder.File("whole.json")), problem);
    }
}
