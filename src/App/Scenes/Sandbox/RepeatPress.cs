using Spindle.Game;
using Spindle.Platform.Engine;

namespace Spindle.App.Scenes.Sandbox;

/// <summary>Plays a <see cref="SpringTest"/> every few seconds, so the punch can be seen without a keyboard.</summary>
public sealed class RepeatPress : Behaviour
{
    public SpringTest? Target;
    public float EverySeconds = 3f;
    private float _t;

    public override void OnFrame()
    {
        _t += DeltaTime;
        if (_t < EverySeconds || Target is null) return;
        _t = 0;
        Target.PlayIt();
    }
}
