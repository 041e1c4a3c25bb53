/*
 * Starts looping tweens on one scene object when the behaviour starts, choosing them by that
 * object's name; the argument sets are static and shared by every instance, so they must stay
 * unchanged.
 */
using Spindle.Platform.Engine;
using Spindle.Platform.Tweening;

namespace Spindle.Game;

/// <summary>Looping tweens chosen by the animated object's name.</summary>
public class Animations : Behaviour
{
    public SceneObject? animatedGO;
    public string axisName = "";
    public float axisTo;
    public float time;

    // made once: a placed object's loops start without allocating (nothing changes the arguments of a tween)
    private static readonly TweenArgs DiamondBob = TweenArgs.Named("y", 0.5f, "time", 1f, "easeType", EaseType.Linear, "loopType", LoopType.BackAndForth, "islocal", true);
    private static readonly TweenArgs DiamondTurn = TweenArgs.Named("y", 20f, "time", 30f, "easeType", EaseType.Linear, "loopType", LoopType.Repeat, "islocal", true);
    private static readonly TweenArgs TriangleTurn = TweenArgs.Named("y", 20f, "time", 35f, "easeType", EaseType.Linear, "loopType", LoopType.Repeat);
    /// <summary>
    /// The y here is the scale to reach, since it is played with ScaleTo, whereas the MoveBy and
    /// RotateBy sets above hold relative amounts.
    /// </summary>
    private static readonly TweenArgs ObstacleSquash = TweenArgs.Named("y", 0.1f, "time", 2f, "easeType", EaseType.Linear, "loopType", LoopType.BackAndForth);
    private static readonly TweenArgs ObstacleSwing = TweenArgs.Named("z", 65f, "time", 2f, "easeType", EaseType.Linear, "loopType", LoopType.BackAndForth);

    public override void OnStart() => GOAnimations();

    /// <summary>
    /// Keeps no record of having run, so each further call plays the tweens again.
    /// </summary>
    public void GOAnimations()
    {
        if (!SceneObject.Exists(animatedGO)) return;
        var go = animatedGO!;
        // The match is exact and case-sensitive: "triangle" turns, but "Triangle" or "Diamond 2"
        // matches no case and stays still, so renaming an object can stop its animation.
        switch (go.Name)
        {
            case "Diamond":
                // The bob changes position and the turn changes rotation, so both can run on the
                // same object together.
                Tweens.Play(TweenKind.MoveBy, go, DiamondBob);
                Tweens.Play(TweenKind.RotateBy, go, DiamondTurn);
                break;
            case "triangle":
                Tweens.Play(TweenKind.RotateBy, go, TriangleTurn);
                break;
            case "Obstacle 2":
                Tweens.Play(TweenKind.ScaleTo, go, ObstacleSquash);
                break;
            case "Obstacle 3":
                Tweens.Play(TweenKind.RotateTo, go, ObstacleSwing);
                break;
        }
    }
}
