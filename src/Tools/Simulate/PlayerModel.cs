using System.Globalization;
using System.Text.Json;
using Spindle.Platform.Services;

namespace Spindle.Tools.Simulate;

/// <summary>
/// How players end their sessions, read from a model file ("players.json"):
/// <list type="bullet">
/// <item>"sessionLevels": [min, max], the levels a player means to play, drawn uniformly per session;</item>
/// <item>"deathChance": the chance that a try at a level ends in a death (then the player tries again);</item>
/// <item>"quitAfterDeath": the chance to leave after each death;</item>
/// <item>"quitAfterAdvert": the chance to leave after the first advert of the session, growing by
/// "quitGrowthPerAdvert" with each advert after it (at most 1).</item>
/// </list>
/// </summary>
public sealed record PlayerModel(int MinLevels, int MaxLevels, double DeathChance, double QuitAfterDeath, double QuitAfterAdvert, double QuitGrowthPerAdvert)
{
    public const string FileName = "players.json";
    public const int MostLevels = 1000;
    public const double MostDeathChance = 0.95;
    private const int MaxFileBytes = 64 * 1024;

    private static readonly string[] Keys = ["sessionLevels", "deathChance", "quitAfterDeath", "quitAfterAdvert", "quitGrowthPerAdvert"];

    /// <summary>The chance to leave after the <paramref name="nth"/> advert of a session (from 1).</summary>
    public double QuitChanceAfterAdvert(int nth) => Math.Clamp(QuitAfterAdvert + QuitGrowthPerAdvert * Math.Max(0, nth - 1), 0, 1);

    /// <summary>The model in a file; null with the problem (naming the file) when it cannot be read or a value is out of range.</summary>
    public static PlayerModel? Load(string path, out string problem)
    {
        string text;
        try
        {
            var bytes = TextFiles.ReadBounded(path, MaxFileBytes);
            text = TextFiles.DecodeUtf8(bytes, out long bad);
            if (bad >= 0)
            {
                problem = $"{path}: not UTF-8 text (byte {bad})";
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path}: {e.Message}";
            return null;
        }
        var model = Parse(text, out problem);
        if (model is null) problem = $"{path}: {problem}";
        return model;
    }

    /// <summary>A model from its JSON text; null with the problem when a value is missing, unknown or out of range.</summary>
    public static PlayerModel? Parse(string json, out string problem)
    {
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("must be a JSON object", out problem);
            foreach (var p in root.EnumerateObject())
                if (!Keys.Contains(p.Name))
                    return Fail($"unknown key \"{p.Name}\" (known: {string.Join(", ", Keys)})", out problem);
            foreach (var key in Keys)
                if (!root.TryGetProperty(key, out _)) return Fail($"\"{key}\" is missing", out problem);

            var levels = root.GetProperty("sessionLevels");
            if (levels.ValueKind != JsonValueKind.Array || levels.GetArrayLength() != 2 ||
                !levels[0].TryGetInt32(out int min) || !levels[1].TryGetInt32(out int max) || min < 1 || max > MostLevels || min > max)
                return Fail($"\"sessionLevels\" must be [min, max], whole numbers from 1 to {MostLevels}, min not above max", out problem);
            if (!Chance(root, "deathChance", MostDeathChance, out double death, out problem) ||
                !Chance(root, "quitAfterDeath", 1, out double quitDeath, out problem) ||
                !Chance(root, "quitAfterAdvert", 1, out double quitAdvert, out problem) ||
                !Chance(root, "quitGrowthPerAdvert", 1, out double growth, out problem))
                return null;
            return new PlayerModel(min, max, death, quitDeath, quitAdvert, growth);
        }
        catch (JsonException e)
        {
            return Fail($"not valid JSON: {e.Message}", out problem);
        }
    }

    private static bool Chance(JsonElement root, string key, double most, out double value, out string problem)
    {
        problem = "";
        var v = root.GetProperty(key);
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out value) && value >= 0 && value <= most) return true;
        value = 0;
        problem = $"\"{key}\" must be a number from 0 to {most.ToString(CultureInfo.InvariantCulture)}";
        return false;
    }

    private static PlayerModel? Fail(string text, out string problem)
    {
        problem = text;
        return null;
    }

    /// <summary>
    /// The draws of one session: a source of its own, seeded from the session's seed, so the game's draws stay as they
    /// are and the same seed makes the same decisions.
    /// </summary>
    public PlayerDraws Draws(int seed) => new(this, new RandomSource(unchecked(seed * 7919 + 0x5EED)));
}

/// <summary>The decisions of one player over a session, in the order they are asked for.</summary>
public sealed class PlayerDraws(PlayerModel model, RandomSource random)
{
    /// <summary>Deaths a player has at most before one level's completion (the draw stops there).</summary>
    public const int MostDeathsPerLevel = 100;

    public PlayerModel Model { get; } = model;

    /// <summary>The levels this player means to play.</summary>
    public int PlannedLevels() => random.Range(Model.MinLevels, Model.MaxLevels + 1);

    /// <summary>The deaths on the way through the next level: tries end in a death with the model's chance.</summary>
    public int DeathsInLevel()
    {
        int deaths = 0;
        while (deaths < MostDeathsPerLevel && random.NextDouble() < Model.DeathChance) deaths++;
        return deaths;
    }

    public bool QuitsAfterDeath() => random.NextDouble() < Model.QuitAfterDeath;

    public bool QuitsAfterAdvert(int nth) => random.NextDouble() < Model.QuitChanceAfterAdvert(nth);
}
