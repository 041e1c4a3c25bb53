/*
 * Drives a routine to its end on the calling thread, keeping nested routines on a stack and
 * sleeping while a waitable is unfinished.
 */
using System.Collections;
using Spindle.Platform.Engine;

namespace Sdk.Tests.Support;

/// <summary>Runs a waiting routine to its end: nested routines run in place, waitables are polled.</summary>
public static class RoutinePump
{
    public static void Run(IEnumerator routine, double timeoutSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("routine did not finish");
            var top = stack.Peek();
            // A finished routine is popped, so its parent resumes on the next pass. Other yielded
            // values, null included, simply lead to the next step. The deadline is checked between
            // steps and cannot interrupt a blocking MoveNext.
            if (!top.MoveNext()) { stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested: stack.Push(nested); break;
                case IWaitable w:
                    while (!w.IsDone)
                    {
                        if (DateTime.UtcNow > deadline) throw new TimeoutException("request did not finish");
                        Thread.Sleep(2);
                    }
                    break;
            }
        }
    }
}
