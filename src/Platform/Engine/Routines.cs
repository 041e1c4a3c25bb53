using System.Collections;

namespace Spindle.Platform.Engine;

/// <summary>Running a routine without a runtime, for code and tests of static classes that produce routines.</summary>
public static class Routines
{
    /// <summary>
    /// Run <paramref name="routine"/> to its end on the calling thread. Each step calls <paramref name="pump"/> first
    /// (a test completes fake web requests there), then resumes the routine when what it waits for is ready:
    /// null and <see cref="WaitSeconds"/> count as ready at once (no time passes), an <see cref="IWaitable"/> once
    /// IsDone, a nested IEnumerator is run to its end in place. Returns false when the routine has not ended
    /// within <paramref name="maxSteps"/> steps (a wait never completing); exceptions of the routine propagate.
    /// </summary>
    public static bool RunToEnd(IEnumerator routine, Action? pump = null, int maxSteps = 10_000)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        IWaitable? waiting = null;
        for (int step = 0; step < maxSteps; step++)
        {
            pump?.Invoke();
            if (waiting is not null)
            {
                if (!waiting.IsDone) continue;
                waiting = null;
            }
            while (true)
            {
                var e = stack.Peek();
                if (!e.MoveNext())
                {
                    stack.Pop();
                    if (stack.Count == 0) return true;
                    continue;
                }
                if (e.Current is IEnumerator inner)
                {
                    stack.Push(inner);
                    continue;
                }
                if (e.Current is IWaitable w) waiting = w;
                break;
            }
        }
        return false;
    }
}
