using System.Text.Json;

namespace Spindle.ConfigServer;

/// <summary>
/// What the control file's "experiment" says of the live test: new weights by variant name (the others keep the
/// file's), or a stop, after which every device gets the default files, or the files of the variant named by
/// "answer" (the winner rolled out), and no experiment header.
/// </summary>
public sealed record ExperimentControl(IReadOnlyDictionary<string, int>? Weights, bool Stop, string? Answer)
{
    /// <summary>
    /// {"weights": {"control": 1, "b": 3}}, {"stop": true} or {"stop": true, "answer": "b"}; throws
    /// <see cref="FormatException"/> naming the problem.
    /// </summary>
    public static ExperimentControl Parse(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("\"experiment\" must be an object with \"weights\", or \"stop\" and \"answer\"");
        Dictionary<string, int>? weights = null;
        bool stop = false;
        string? answer = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "weights":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException("\"experiment\".\"weights\" must be an object of variant names and weights");
                    weights = new Dictionary<string, int>(StringComparer.Ordinal);
                    foreach (var w in p.Value.EnumerateObject())
                    {
                        if (weights.Count >= Experiment.MaxVariants) throw new FormatException($"\"experiment\".\"weights\" names more than {Experiment.MaxVariants} variants");
                        if (!Experiment.IsPlainName(w.Name)) throw new FormatException("\"experiment\".\"weights\" holds a key that is not a variant name");
                        if (w.Value.ValueKind != JsonValueKind.Number || !w.Value.TryGetInt32(out int weight) || weight is < 0 or > Experiment.MaxWeight)
                            throw new FormatException($"\"experiment\".\"weights\".\"{w.Name}\" must be a whole number from 0 to {Experiment.MaxWeight}");
                        weights[w.Name] = weight;
                    }
                    break;
                case "stop":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException("\"experiment\".\"stop\" must be true or false");
                    stop = p.Value.GetBoolean();
                    break;
                case "answer":
                    if (p.Value.ValueKind == JsonValueKind.Null) break;
                    if (p.Value.ValueKind != JsonValueKind.String || !Experiment.IsPlainName(p.Value.GetString()))
                        throw new FormatException("\"experiment\".\"answer\" must be a variant name");
                    answer = p.Value.GetString();
                    break;
                default:
                    throw new FormatException($"\"experiment\" has an unknown key (known: weights, stop, answer)");
            }
        }
        if (answer is not null && !stop) throw new FormatException("\"experiment\".\"answer\" is the variant every device gets once stopped: give \"stop\": true with it");
        return new ExperimentControl(weights, stop, answer);
    }
}
