namespace Spindle.Platform.Physics;

/// <summary>Named physics layers and masks.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Circles = 8;

    /// <summary>The mask used when none is given: every layer except IgnoreRaycast.</summary>
    public const int DefaultMask = ~(1 << IgnoreRaycast);

    private static readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal)
    {
        ["Default"] = Default, ["Ignore Raycast"] = IgnoreRaycast, ["UI"] = UI, ["Circles"] = Circles,
    };

    /// <summary>Layer index by name; -1 when unknown.</summary>
    public static int NameToLayer(string name) => ByName.TryGetValue(name, out var l) ? l : -1;

    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
