using System.Collections;

namespace Spindle.Platform.Engine;

/// <summary>A running waiting routine. Yield null to wait a frame, a <see cref="WaitSeconds"/>, or any <see cref="IWaitable"/>.</summary>
public sealed class Routine
{
    internal Routine(SceneObject owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public SceneObject Owner { get; }
    internal IEnumerator Body { get; }
    public bool Finished { get; internal set; }
}

/// <summary>Something a routine can wait for (a web request, another routine).</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
