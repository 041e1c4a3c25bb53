/*
 * Turns JSON text into validated level records and a list of error lines, without throwing for
 * malformed content. Parse handles faults of the whole file itself, then passes each array entry
 * through ParseEntryGuarded to ParseEntry, which returns either a level or one error, never both.
 * ParseEntry stops at its first problem and checks required fields, then optional ones with
 * defaults, then rules that span several fields. Accepted levels come back sorted by number, while
 * errors keep the order of the file.
 */
using System.Globalization;
using System.Text.Json;
using Spindle.Platform.Rendering;

namespace Spindle.App.Levels;

/// <summary>
/// Reads the level file. A broken entry gives one error line naming the level and the field and is left out;
/// the other levels still load.
/// </summary>
public static class LevelFile
{
    public const string FileName = "levels.json";
    public const int MinSlots = 3;
    public const int MaxSlots = 24;
    public const int MaxBlocks = 40;

    /// <summary>
    /// Both lists can be filled at once: a file with one bad entry yields the remaining levels and
    /// one error.
    /// </summary>
    public sealed record Result(IReadOnlyList<LevelDefinition> Levels, IReadOnlyList<string> Errors);

    public static Result Parse(string? text)
    {
        var levels = new List<LevelDefinition>();
        var errors = new List<string>();
        if (string.IsNullOrWhiteSpace(text))
        {
            errors.Add($"{FileName}: the file is empty");
            return new Result(levels, errors);
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // An ArgumentException arises when the string itself holds an unpaired surrogate and
            // so cannot be encoded for the parser.
            errors.Add($"{FileName}: not valid JSON ({e.Message})");
            return new Result(levels, errors);
        }
        // Elements read from the document are only valid until it is disposed, so the whole walk
        // stays inside this block. The level records hold plain strings and values and can outlive
        // it.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !TryGetProperty(doc.RootElement, "levels", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                errors.Add($"{FileName}: field \"levels\": expected an array of levels");
                return new Result(levels, errors);
            }
            // Holds only the numbers of entries that parsed. A broken level 5 followed by a good
            // level 5 therefore gives one error and one level, not a duplicate.
            var seen = new HashSet<int>();
            int index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                var (level, error) = ParseEntryGuarded(entry, index);
                if (error is not null) errors.Add(error);
                else if (!seen.Add(level!.Level)) errors.Add($"{FileName}: level {level.Level}: field \"level\": the level is listed twice; the first entry is kept");
                else levels.Add(level);
                index++;
            }
        }
        levels.Sort((a, b) => a.Level.CompareTo(b.Level));
        return new Result(levels, errors);
    }

    /// <summary>A key or text that is not valid text (a lone surrogate escape) makes the entry broken, not the file.</summary>
    private static (LevelDefinition?, string?) ParseEntryGuarded(JsonElement e, int index)
    {
        try
        {
            return ParseEntry(e, index);
        }
        catch (InvalidOperationException)
        {
            return (null, $"{FileName}: entry {index}: holds a key or text that is not valid text (a lone surrogate escape)");
        }
    }

    /// <summary>
    /// Used for the root object, which ParseEntryGuarded does not cover. An undecodable key met
    /// during the lookup counts as a missing property, so Parse reports the absent "levels" array
    /// instead of throwing.
    /// </summary>
    private static bool TryGetProperty(JsonElement e, string name, out JsonElement value)
    {
        try
        {
            return e.TryGetProperty(name, out value);
        }
        catch (InvalidOperationException)
        {
            value = default;
            return false;
        }
    }

    private static (LevelDefinition?, string?) ParseEntry(JsonElement e, int index)
    {
        // Errors name the entry by its zero-based position until the level number is known. Fail
        // reads this variable when called, so later messages say "level 7" instead of "entry 6".
        string who = $"entry {index}";
        string Fail(string field, string problem) => $"{FileName}: {who}: field \"{field}\": {problem}";
        if (e.ValueKind != JsonValueKind.Object) return (null, $"{FileName}: {who}: expected an object");

        // The kind is tested first because TryGetInt32 throws on a value that is not a number.
        // Fractions such as 1.5 and values beyond the int range make it return false and are
        // rejected here.
        if (!e.TryGetProperty("level", out var lv) || lv.ValueKind != JsonValueKind.Number || !lv.TryGetInt32(out int number) || number < 1)
            return (null, Fail("level", "expected a whole number of at least 1"));
        who = $"level {number}";

        if (!e.TryGetProperty("blocks", out var bl) || bl.ValueKind != JsonValueKind.Array || bl.GetArrayLength() == 0)
            return (null, Fail("blocks", "expected a non-empty array of slot rows"));
        if (bl.GetArrayLength() > MaxBlocks) return (null, Fail("blocks", $"more than {MaxBlocks} blocks"));
        var blocks = new List<string>();
        int b = 0;
        foreach (var row in bl.EnumerateArray())
        {
            // GetString is reached only for text values, as it would throw for a number or an
            // object.
            string? problem = row.ValueKind != JsonValueKind.String ? "expected a text of slots" : CheckRow(row.GetString()!);
            if (problem is not null) return (null, Fail($"blocks[{b}]", problem));
            blocks.Add(row.GetString()!);
            b++;
        }

        var colors = new List<Color4>();
        if (e.TryGetProperty("colors", out var cl))
        {
            if (cl.ValueKind != JsonValueKind.Array) return (null, Fail("colors", "expected an array of \"#RRGGBB\" texts"));
            int c = 0;
            foreach (var item in cl.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || !TryParseColor(item.GetString()!, out var color))
                    return (null, Fail($"colors[{c}]", "expected a colour \"#RRGGBB\""));
                colors.Add(color);
                c++;
            }
        }
        // A missing "colors" field and an empty array both end here, so an accepted level has at
        // least one colour.
        if (colors.Count == 0) colors.Add(Color4.FromHex(0x3FA7D6));

        var turning = TurningKind.OnMouseRotater;
        if (e.TryGetProperty("turning", out var tn))
        {
            // Enum.TryParse also accepts numeric text, so "7" would parse; IsDefined turns such
            // undefined values away. Case must match exactly.
            if (tn.ValueKind != JsonValueKind.String || !Enum.TryParse(tn.GetString(), ignoreCase: false, out turning) || !Enum.IsDefined(turning))
                return (null, Fail("turning", "expected \"Rotator\" or \"OnMouseRotater\""));
        }

        float sensitivity = 200f;
        if (e.TryGetProperty("sensitivity", out var sv))
        {
            if (sv.ValueKind != JsonValueKind.Number || !sv.TryGetSingle(out sensitivity) || !float.IsFinite(sensitivity) || sensitivity <= 0 || sensitivity > 5000)
                return (null, Fail("sensitivity", "expected a number above 0 and at most 5000"));
        }

        bool spikes = true, placer = false;
        if (e.TryGetProperty("spikes", out var sp))
        {
            if (sp.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return (null, Fail("spikes", "expected true or false"));
            spikes = sp.GetBoolean();
        }
        if (e.TryGetProperty("placer", out var pl))
        {
            if (pl.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return (null, Fail("placer", "expected true or false"));
            placer = pl.GetBoolean();
        }
        // Runs after all fields are read because it ties the placer flag to the slots. One 'L' in
        // any row is enough.
        if (placer && !blocks.Any(r => r.Contains('L')))
            return (null, Fail("placer", "a placer needs at least one piece with a location ('L')"));
        // Applies from level 33 on, and only with a placer: there "LLO" is accepted and "PLO"
        // refused, while level 32 may still mix both.
        if (placer && number > 32)
        {
            int bad = blocks.FindIndex(r => r.Contains('P'));
            if (bad >= 0) return (null, Fail($"blocks[{bad}]", "above level 32 a piece breaks only under a placed object: every piece must carry a location ('L')"));
        }
        return (new LevelDefinition(number, blocks, colors, turning, sensitivity, spikes, placer), null);
    }

    /// <summary>
    /// Returns null for a valid row, otherwise the problem text. The length test comes first, which
    /// also makes reading slot 0 below possible. "OPP." passes, since slot 0 may be the opening;
    /// ".PPO" fails on its gap at slot 0, and "OOP" on its second opening.
    /// </summary>
    private static string? CheckRow(string row)
    {
        if (row.Length < MinSlots || row.Length > MaxSlots) return $"expected {MinSlots} to {MaxSlots} slots, found {row.Length}";
        foreach (char ch in row)
            if (ch is not ('P' or 'L' or 'O' or '.')) return $"unknown slot '{ch}' (use P, L, O or .)";
        if (row.Count(ch => ch == 'O') > 1) return "at most one opening ('O')";
        if (row[0] == '.') return "slot 0 lies under the ball when the tower is unturned and must not be a gap";
        if (!row.Any(ch => ch is 'P' or 'L')) return "a block needs at least one piece";
        return null;
    }

    public static bool TryParseColor(string text, out Color4 color)
    {
        color = default;
        if (text.Length != 7 || text[0] != '#') return false;
        // This number style allows neither a sign nor spaces, so the six characters after '#' must
        // all be hex digits; "#3FA7D6" becomes 0x3FA7D6.
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb)) return false;
        color = Color4.FromHex(rgb);
        return true;
    }
}
