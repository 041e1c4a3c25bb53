namespace Spindle.Platform.Physics;

/// <summary>Named physics layers and masks.</summary>
public static class Layers
{
    /// <summary>What a new object is on: the pieces, the column, the ball; every ray cast sees it.</summary>
    public const int Solid = 0;

    /// <summary>Looks, shadows and decals: ray casts given no mask skip them.</summary>
    public const int RaySkipped = 2;

    /// <summary>The rings of the ring mode, named "Circles".</summary>
    public const int Circles = 8;

    /// <summary>The mask of a ray cast given none: every layer except <see cref="RaySkipped"/>.</summary>
    public const int SeenByRays = ~(1 << RaySkipped);

    private static readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal)
    {
        ["Solid"] = Solid, ["Ray Skipped"] = RaySkipped, ["Circles"] = Circles,
    };

    /// <summary>Layer index by name; -1 when unknown.</summary>
    public static int IndexOf(string name) => ByName.TryGetValue(name, out var l) ? l : -1;

    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = IndexOf(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
