using Spindle.Platform.Engine;

namespace Spindle.Platform.Tweening;

/// <summary>
/// Tweens by named arguments (see <see cref="TweenArgs"/>). Each call starts a tween on the object and returns it.
/// A missing or destroyed object gets a tween that is already done.
/// </summary>
public static class Tweens
{
    /// <summary>Move to a position: world unless "islocal"; axes not given keep their values.</summary>
    public static Tween MoveTo(SceneObject? target, TweenArgs args) => Start(TweenKind.MoveTo, target, args);

    /// <summary>Move by the amounts: added to the local position when "islocal", else a world-space offset.</summary>
    public static Tween MoveBy(SceneObject? target, TweenArgs args) => Start(TweenKind.MoveBy, target, args);

    /// <summary>Turn to Euler angles in degrees (world unless "islocal"), each axis the short way; axes not given keep theirs.</summary>
    public static Tween RotateTo(SceneObject? target, TweenArgs args) => Start(TweenKind.RotateTo, target, args);

    /// <summary>Turn by amounts in whole turns (1 = 360 degrees): about the object's own axes when "islocal", else the world axes.</summary>
    public static Tween RotateBy(SceneObject? target, TweenArgs args) => Start(TweenKind.RotateBy, target, args);

    /// <summary>Scale the local scale to the values given.</summary>
    public static Tween ScaleTo(SceneObject? target, TweenArgs args) => Start(TweenKind.ScaleTo, target, args);

    /// <summary>A decaying shake of the position by the amounts (world offset unless "islocal") that ends exactly where
    /// it started. The punch has its own curve; "easeType" does not change it.</summary>
    public static Tween Punch(SceneObject? target, TweenArgs args) => Start(TweenKind.Punch, target, args);

    /// <summary>Starts a tween of any kind without handing it out: nothing can hold it, so once it has ended it is
    /// reused by a later one (a tween started every few seconds then allocates nothing).</summary>
    public static void Play(TweenKind kind, SceneObject? target, TweenArgs args)
    {
        if (target is null || target.IsDestroyed || args is null || args.Problems.Count > 0)
        {
            Start(kind, target, args!);
            return;
        }
        target.Runtime.Tweening().AddUnheld(kind, target, args);
    }

    /// <summary>Stop every tween of the object, leaving it where it is.</summary>
    public static void Stop(SceneObject? target)
    {
        if (target is not null) target.Runtime.Tweening().Stop(target);
    }

    private static Tween Start(TweenKind kind, SceneObject? target, TweenArgs args)
    {
        args ??= new TweenArgs();
        if (target is null || target.IsDestroyed)
        {
            var dead = new Tween(kind, target, args);
            dead.Stop();
            return dead;
        }
        foreach (var problem in args.Problems)
            target.Runtime.Services.Log.Error($"{kind} tween on '{target.Name}': {problem}");
        return target.Runtime.Tweening().Add(new Tween(kind, target, args));
    }
}
