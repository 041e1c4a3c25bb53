using Spindle.Game;
using Spindle.Platform.Engine;

namespace Spindle.App.Scenes.Sandbox;

/// <summary>Plays a <see cref="SpringTest"/> every few seconds, so the punch can be seen without a keyboard.</summary>
public sealed class RepeatPress : Behaviour
{
    public SpringTest? target;
    public float everySeconds = 3f;
    private float _t;

    public override void OnFrame()
    {
        _t += DeltaTime;
        if (_t < everySeconds || target is null) return;
        _t = 0;
        target.PlayIt();
    }
}
