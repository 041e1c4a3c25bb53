using System.Collections;

namespace Spindle.Platform.Engine;

/// <summary>
/// A running waiting routine. The body may yield: null (resume next frame), a <see cref="WaitSeconds"/>
/// (game seconds), any <see cref="IWaitable"/> (until IsDone), a nested IEnumerator (run it to its end first)
/// or another <see cref="Routine"/> (until it finished). Every wait resumes at the earliest in the next frame's
/// routine phase; a routine ends when its owner object is destroyed.
/// </summary>
public sealed class Routine : IWaitable
{
    internal Routine(SceneObject owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public SceneObject Owner { get; }
    internal IEnumerator Body { get; }
    public bool Finished { get; internal set; }
    bool IWaitable.IsDone => Finished;

    internal Stack<IEnumerator>? Nested;
    internal RoutineWait Wait;
    internal long WaitSetFrame;
    internal double ResumeAt;
    internal IWaitable? WaitFor;

    internal IEnumerator Current => Nested is { Count: > 0 } ? Nested.Peek() : Body;
}

internal enum RoutineWait { NextFrame, Seconds, Waitable }

/// <summary>Something a routine can wait for (a web request, another routine).</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
