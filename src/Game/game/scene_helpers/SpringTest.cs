using Spindle.Platform.Engine;
using Spindle.Platform.Tweening;

namespace Spindle.Game;

/// <summary>Punches its object's position along y when the Space key goes down.</summary>
public class SpringTest : Behaviour
{
    public float distance;
    public float timeSec;
    public EaseType easetype;

    public override void OnFrame()
    {
        if (Runtime.Input.SpacePressedThisFrame) PlayIt();
    }

    public void PlayIt() =>
        Tweens.Punch(Object, TweenArgs.Named("y", distance, "time", timeSec, "easeType", easetype));
}
