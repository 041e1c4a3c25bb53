namespace Spindle.Platform.Tweening;

/// <summary>
/// The text values of the "easeType" and "loopType" tween arguments ("easeInQuad", "pingPong", ...) and the
/// curves and repeat modes they stand for. Names are matched without regard to case.
/// </summary>
public static class TweenNames
{
    private static readonly Dictionary<string, EaseType> Eases = BuildEases();

    private static readonly Dictionary<string, LoopType> Loops = new(StringComparer.OrdinalIgnoreCase)
    {
        ["none"] = LoopType.Once,
        ["loop"] = LoopType.Repeat,
        ["pingPong"] = LoopType.BackAndForth,
    };

    public static bool TryParseEase(string name, out EaseType ease) => Eases.TryGetValue(name, out ease);

    public static bool TryParseLoop(string name, out LoopType loop) => Loops.TryGetValue(name, out loop);

    /// <summary>The argument value that names <paramref name="ease"/> ("easeOutBack" for <see cref="EaseType.BackOut"/>).</summary>
    public static string NameOf(EaseType ease)
    {
        foreach (var (name, value) in Eases)
            if (value == ease) return name;
        return ease.ToString();
    }

    private static Dictionary<string, EaseType> BuildEases()
    {
        var map = new Dictionary<string, EaseType>(StringComparer.OrdinalIgnoreCase)
        {
            ["linear"] = EaseType.Linear,
            ["spring"] = EaseType.Spring,
        };
        foreach (var ease in Enum.GetValues<EaseType>())
        {
            var text = ease.ToString();
            foreach (var (suffix, prefix) in new[] { ("InOut", "easeInOut"), ("In", "easeIn"), ("Out", "easeOut") })
            {
                if (!text.EndsWith(suffix, StringComparison.Ordinal)) continue;
                map[prefix + text[..^suffix.Length]] = ease;
                break;
            }
        }
        return map;
    }
}
