/*
 * Starts endless tweens on a chosen object once, when the behaviour starts. The object's name
 * selects the motion, and the tweening library runs it from then on.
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

    public override void OnStart() => GOAnimations();

    public void GOAnimations()
    {
        // A missing or destroyed target is skipped quietly.
        if (!SceneObject.Exists(animatedGO)) return;
        var go = animatedGO!;
        // Names must match exactly, including case and spaces, so a renamed object or a copy with
        // a suffix stays still.
        switch (go.Name)
        {
            // Two tweens run together here: one bobs the object up and down while the other keeps
            // it turning.
            case "Diamond":
                Tweens.MoveBy(go, TweenArgs.Named("y", 0.5f, "time", 1f, "easeType", EaseType.Linear, "loopType", LoopType.BackAndForth, "islocal", true));
                Tweens.RotateBy(go, TweenArgs.Named("y", 20f, "time", 30f, "easeType", EaseType.Linear, "loopType", LoopType.Repeat, "islocal", true));
                break;
            case "triangle":
                Tweens.RotateBy(go, TweenArgs.Named("y", 20f, "time", 35f, "easeType", EaseType.Linear, "loopType", LoopType.Repeat));
                break;
            case "Obstacle 2":
                Tweens.ScaleTo(go, TweenArgs.Named("y", 0.1f, "time", 2f, "easeType", EaseType.Linear, "loopType", LoopType.BackAndForth));
                break;
            case "Obstacle 3":
                Tweens.RotateTo(go, TweenArgs.Named("z", 65f, "time", 2f, "easeType", EaseType.Linear, "loopType", LoopType.BackAndForth));
                break;
        }
    }
}
