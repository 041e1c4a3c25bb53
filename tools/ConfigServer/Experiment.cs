using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Spindle.ConfigServer;

/// <summary>
/// A live A/B test of the data folder's "experiment.json": a name and variants, each with a weight and a folder of
/// answer files laid out as the data folder is. A device is assigned by its id alone: SHA-256 of the name, "\n" and
/// the id gives a number in [0, total weight), and the variants take the numbers in turn by their weights, so the same
/// device gets the same variant every time, and a change of weights moves only the devices between the old and the
/// new boundaries.
/// </summary>
public sealed class Experiment
{
    public const string FileName = "experiment.json";
    public const int MaxVariants = 16;
    public const int MaxWeight = 1_000_000;
    public const int MaxNameLength = 64;
    /// <summary>A longer device id is not assigned (the form's own bound is 64 KiB).</summary>
    public const int MaxDeviceIdLength = 256;

    private static readonly string[] Keys = ["name", "variants"];
    private static readonly string[] VariantKeys = ["name", "weight", "dir"];

    private Experiment(string name, IReadOnlyList<ExperimentVariant> variants)
    {
        Name = name;
        Variants = variants;
    }

    public string Name { get; }
    public IReadOnlyList<ExperimentVariant> Variants { get; }

    public ExperimentVariant? Variant(string name) => Variants.FirstOrDefault(v => v.Name == name);

    /// <summary>Letters, digits, "_", "-" and "." (not first), at most <see cref="MaxNameLength"/>: what the game takes back.</summary>
    public static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= MaxNameLength && name[0] != '.' &&
        name.All(c => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-' or '.');

    /// <summary>
    /// Reads the experiment's text; <paramref name="root"/> is the data folder, which every variant's folder must lie in.
    /// Throws <see cref="FormatException"/> naming the first problem in plain words.
    /// </summary>
    public static Experiment Parse(string text, string root)
    {
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e) { throw new FormatException("not valid JSON: " + e.Message); }
        using (doc)
        {
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object) throw new FormatException("must be a JSON object");
            Unknown(top, Keys, "");
            var name = PlainName(top, "name", "");
            if (!top.TryGetProperty("variants", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("\"variants\" must be a list of variants");
            int count = list.GetArrayLength();
            if (count is < 1 or > MaxVariants)
                throw new FormatException($"\"variants\" must hold 1 to {MaxVariants} variants, not {count}");
            var variants = new List<ExperimentVariant>();
            int i = 0;
            foreach (var v in list.EnumerateArray())
            {
                var at = $"variants[{i++}]";
                if (v.ValueKind != JsonValueKind.Object) throw new FormatException(at + " must be an object");
                Unknown(v, VariantKeys, at + ".");
                var variantName = PlainName(v, "name", at + ".");
                if (variants.Any(o => o.Name == variantName)) throw new FormatException($"{at}.name \"{variantName}\" is given twice");
                if (!v.TryGetProperty("weight", out var w) || w.ValueKind != JsonValueKind.Number || !w.TryGetInt32(out int weight) ||
                    weight is < 0 or > MaxWeight)
                    throw new FormatException($"{at}.weight must be a whole number from 0 to {MaxWeight}");
                var folder = Folder(v, at, root);
                variants.Add(new ExperimentVariant(variantName, weight, Path.GetRelativePath(root, folder.Root), folder));
            }
            if (variants.Sum(v => (long)v.Weight) == 0) throw new FormatException("every weight is 0: no device would be assigned");
            return new Experiment(name, variants);
        }
    }

    /// <summary>
    /// The variant of a device under the given weights (the file's, or the control file's by variant name); null when
    /// the device sent no usable id or every weight is 0.
    /// </summary>
    public ExperimentVariant? Assign(string deviceId, IReadOnlyDictionary<string, int>? weights = null)
    {
        if (deviceId.Length == 0 || deviceId.Length > MaxDeviceIdLength) return null;
        long total = 0;
        foreach (var v in Variants) total += WeightOf(v, weights);
        if (total == 0) return null;
        var at = (long)(((UInt128)Hash(deviceId) * (ulong)total) >> 64);
        foreach (var v in Variants)
        {
            at -= WeightOf(v, weights);
            if (at < 0) return v;
        }
        return null;
    }

    /// <summary>Eight hex digits of the device's hash, for log lines: enough to follow one device, not its id.</summary>
    public string DeviceTag(string deviceId) =>
        (Hash(deviceId) & 0xFFFF_FFFF).ToString("x8", CultureInfo.InvariantCulture);

    /// <summary>The file's weights, as a log line: "ecpm-test: control 50 (variants/control), b 50 (variants/b)".</summary>
    public string Describe(IReadOnlyDictionary<string, int>? weights = null) =>
        Name + ": " + string.Join(", ", Variants.Select(v => $"{v.Name} {WeightOf(v, weights)} ({v.Dir})"));

    private static int WeightOf(ExperimentVariant v, IReadOnlyDictionary<string, int>? weights) =>
        weights is not null && weights.TryGetValue(v.Name, out var w) ? w : v.Weight;

    private ulong Hash(string deviceId)
    {
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(Name + "\n" + deviceId), digest);
        return BinaryPrimitives.ReadUInt64BigEndian(digest);
    }

    private static void Unknown(JsonElement obj, string[] known, string at)
    {
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0)
                throw new FormatException($"unknown key \"{Shown(p.Name)}\" at {(at.Length == 0 ? "the top" : at.TrimEnd('.'))} (known: {string.Join(", ", known)})");
    }

    private static string PlainName(JsonElement obj, string key, string at)
    {
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String || !IsPlainName(v.GetString()))
            throw new FormatException($"{at}{key} must be a name of 1 to {MaxNameLength} letters, digits, \"_\", \"-\" or \".\" (not first)");
        return v.GetString()!;
    }

    private static ConfigFolder Folder(JsonElement v, string at, string root)
    {
        if (!v.TryGetProperty("dir", out var d) || d.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(d.GetString()))
            throw new FormatException(at + ".dir must be a folder inside the data folder");
        var dir = d.GetString()!;
        if (Path.IsPathRooted(dir)) throw new FormatException($"{at}.dir \"{Shown(dir)}\" must be relative to the data folder");
        var full = Path.GetFullPath(Path.Combine(root, dir));
        if (full != root && !full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new FormatException($"{at}.dir \"{Shown(dir)}\" is outside the data folder");
        if (!Directory.Exists(full)) throw new FormatException($"{at}.dir \"{Shown(dir)}\" is not a folder of the data folder");
        return new ConfigFolder(full);
    }

    private static string Shown(string text)
    {
        var cut = text.Length > 60 ? text[..60] + "..." : text;
        return JsonSerializer.Serialize(cut)[1..^1];
    }
}

/// <summary>One group of an experiment: its name, its weight and the folder its answer files come from (Dir: as below the data folder).</summary>
public sealed record ExperimentVariant(string Name, int Weight, string Dir, ConfigFolder Folder);
