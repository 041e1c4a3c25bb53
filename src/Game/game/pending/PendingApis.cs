/*
 * Lets tween and noise callers run without any visible effect: the tween methods ignore their
 * arguments and return at once, while Hash really builds the argument dictionary.
 */
using Spindle.Platform.Engine;

namespace Spindle.Game.Pending;

/// <summary>Placeholder tween calls until the engine's tweens are available.</summary>
internal static class Tweens
{
    public static void MoveTo(SceneObject target, Dictionary<string, object> args) { }
    public static void MoveBy(SceneObject target, Dictionary<string, object> args) { }
    public static void RotateBy(SceneObject target, Dictionary<string, object> args) { }
    public static void RotateTo(SceneObject target, Dictionary<string, object> args) { }
    public static void ScaleTo(SceneObject target, Dictionary<string, object> args) { }
    public static void PunchPosition(SceneObject target, Dictionary<string, object> args) { }
}

internal static class TweenArgs
{
    public static Dictionary<string, object> Hash(params object[] pairs)
    {
        var d = new Dictionary<string, object>();
        // Reads key, value, key, value: ("x", 1, "y") yields only x, as an unpaired last item is
        // dropped. A repeated key keeps its later value.
        for (int i = 0; i + 1 < pairs.Length; i += 2) d[(string)pairs[i]] = pairs[i + 1];
        return d;
    }
}

internal static class Noise
{
    public static float Perlin(float x, float y) => 0.5f;
}
