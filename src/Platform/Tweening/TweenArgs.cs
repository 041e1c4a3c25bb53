namespace Spindle.Platform.Tweening;

/// <summary>
/// Named tween arguments, given as key/value pairs: "x", "y", "z" (numbers; an axis left out keeps its value),
/// "time" (seconds, default 1), "delay" (seconds, default 0), "easeType" (an <see cref="EaseType"/> or its name,
/// default linear), "loopType" (a <see cref="LoopType"/> or its name, default none), "islocal" (bool, default false).
/// Keys are matched without regard to case. A bad pair is recorded as a problem (logged when the tween starts)
/// and left out.
/// </summary>
public sealed class TweenArgs
{
    private readonly List<string> _problems = new();

    public float? X { get; set; }
    public float? Y { get; set; }
    public float? Z { get; set; }
    public float Time { get; set; } = 1f;
    public float Delay { get; set; }
    public EaseType EaseType { get; set; } = EaseType.Linear;
    public LoopType LoopType { get; set; } = LoopType.Once;
    public bool IsLocal { get; set; }

    /// <summary>Problems found in the pairs, one text each.</summary>
    public IReadOnlyList<string> Problems => _problems;

    public static TweenArgs Named(params object?[] pairs)
    {
        var args = new TweenArgs();
        if (pairs is null) return args;
        if (pairs.Length % 2 != 0)
            args._problems.Add($"odd number of values ({pairs.Length}); the last key has no value");
        for (int i = 0; i + 1 < pairs.Length; i += 2)
        {
            if (pairs[i] is not string key)
            {
                args._problems.Add($"key at position {i} is not a text: {pairs[i] ?? "null"}");
                continue;
            }
            args.Set(key, pairs[i + 1]);
        }
        return args;
    }

    private void Set(string key, object? value)
    {
        switch (key.ToLowerInvariant())
        {
            case "x": if (Number(key, value) is { } x) X = x; break;
            case "y": if (Number(key, value) is { } y) Y = y; break;
            case "z": if (Number(key, value) is { } z) Z = z; break;
            case "time":
                if (Number(key, value) is { } t)
                {
                    if (t < 0f) _problems.Add($"\"time\" is negative ({t}); using 0");
                    Time = MathF.Max(0f, t);
                }
                break;
            case "delay":
                if (Number(key, value) is { } d)
                {
                    if (d < 0f) _problems.Add($"\"delay\" is negative ({d}); using 0");
                    Delay = MathF.Max(0f, d);
                }
                break;
            case "easetype":
                if (value is EaseType e) EaseType = e;
                else if (value is string es && TweenNames.TryParseEase(es, out var pe)) EaseType = pe;
                else _problems.Add($"\"{key}\" is not an ease type: {value ?? "null"}");
                break;
            case "looptype":
                if (value is LoopType l) LoopType = l;
                else if (value is string ls && TweenNames.TryParseLoop(ls, out var pl)) LoopType = pl;
                else _problems.Add($"\"{key}\" is not a loop type: {value ?? "null"}");
                break;
            case "islocal":
                if (value is bool b) IsLocal = b;
                else _problems.Add($"\"{key}\" is not a bool: {value ?? "null"}");
                break;
            default:
                _problems.Add($"unknown key \"{key}\"");
                break;
        }
    }

    private float? Number(string key, object? value)
    {
        float? f = value switch
        {
            float v => v,
            double v => (float)v,
            int v => v,
            long v => v,
            short v => v,
            decimal v => (float)v,
            _ => null,
        };
        if (f is null) _problems.Add($"\"{key}\" is not a number: {value ?? "null"}");
        else if (!float.IsFinite(f.Value)) { _problems.Add($"\"{key}\" is not finite: {f}"); f = null; }
        return f;
    }
}
