/*
 * Runs enumerator-based routines and timed calls for scene objects, both measured in game time.
 * New entries go to the end of their list; stopping or cancelling only marks an entry, and it
 * keeps its place until a compact method removes it. A routine moves forward only in Advance,
 * reached from StartRoutine for the first stretch and from RunRoutines once its wait is over.
 * Delayed calls and delayed destroys share one list, which RunDelayedCalls works through.
 */
using System.Collections;

namespace Spindle.Platform.Engine;

public sealed partial class Runtime
{
    /// <summary>
    /// Slack in seconds for rounding in summed frame times: with a due time of 0.5, a total of
    /// 0.4999995 already counts as reached.
    /// </summary>
    private const double TimeEpsilon = 1e-6;

    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _delayed = new();

    /// <summary>
    /// A value type, so code that changes an entry must write its copy back to the list. A null
    /// Owner marks the entry as dead.
    /// </summary>
    private struct DelayedCall
    {
        public SceneObject? Owner;
        public double Due;
        public Action? Action;
        public bool DestroyOwner;
    }

    /// <summary>Start a waiting routine owned by <paramref name="owner"/>; it runs to its first yield at once and then
    /// resumes in the routine phase of later frames (see <see cref="Routine"/>). It ends when the owner is destroyed;
    /// a hidden owner's routines keep running.</summary>
    public Routine StartRoutine(SceneObject owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(owner, routine);
        if (owner.IsDestroyed)
        {
            // The body never runs and the routine is never listed; the caller gets a handle that
            // is already finished.
            r.Finished = true;
            return r;
        }
        // Listed before its first run, so a StopRoutines call made from the body finds this
        // routine too.
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void StopRoutine(Routine routine)
    {
        if (routine is not null) routine.Finished = true;
    }

    /// <summary>Stop every routine owned by <paramref name="owner"/>.</summary>
    public void StopRoutines(SceneObject owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) _routines[i].Finished = true;
    }

    /// <summary>Call <paramref name="action"/> after <paramref name="seconds"/> of game time, unless the owner is
    /// destroyed by then. Runs in the delayed-call phase of the frame in which the time is reached; it also runs
    /// while the owner is hidden.</summary>
    public void CallAfter(SceneObject owner, float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(action);
        if (owner.IsDestroyed) return;
        AddDelayed(owner, seconds, action, destroyOwner: false);
    }

    /// <summary>Drop the pending delayed calls of <paramref name="owner"/>.</summary>
    public void CancelCalls(SceneObject owner)
    {
        // Also drops a pending delayed destroy of this owner, as it sits in the same list.
        for (int i = 0; i < _delayed.Count; i++)
        {
            if (_delayed[i].Owner != owner) continue;
            var d = _delayed[i];
            d.Owner = null;
            _delayed[i] = d;
        }
    }

    private void AddDelayed(SceneObject owner, float seconds, Action? action, bool destroyOwner)
    {
        // The negated test turns NaN into zero along with negative values.
        if (!(seconds > 0f)) seconds = 0f;
        _delayed.Add(new DelayedCall { Owner = owner, Due = Time.TotalTime + seconds, Action = action, DestroyOwner = destroyOwner });
    }

    private void RunRoutines()
    {
        // Routines started during this pass land beyond count; StartRoutine has already run them
        // to their first yield.
        int count = _routines.Count;
        long frame = Time.FrameCount;
        for (int i = 0; i < count && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Finished) continue;
            if (r.Owner.IsDestroyed)
            {
                r.Finished = true;
                continue;
            }
            // A wait set in frame 10 is not looked at before frame 11, even if it is already over.
            if (r.WaitSetFrame >= frame) continue;
            bool ready = r.Wait switch
            {
                RoutineWait.Seconds => Time.TotalTime + TimeEpsilon >= r.ResumeAt,
                RoutineWait.Waitable => r.WaitFor is null || IsDoneSafe(r),
                _ => true,
            };
            if (ready) Advance(r);
        }
    }

    private bool IsDoneSafe(Routine r)
    {
        try
        {
            return r.WaitFor!.IsDone;
        }
        catch (Exception e)
        {
            LogBehaviourError(r.Owner, "routine wait", e);
            // Counting a failed check as done lets the routine go on instead of logging the same
            // error every frame.
            return true;
        }
    }

    /// <summary>Run the routine until it yields a wait or ends.</summary>
    private void Advance(Routine r)
    {
        r.WaitFor = null;
        while (true)
        {
            // Checked on every pass, because the previous step may have destroyed the owner or
            // stopped the routine.
            if (r.Owner.IsDestroyed || r.Finished)
            {
                r.Finished = true;
                return;
            }
            var e = r.Current;
            bool moved;
            try
            {
                moved = e.MoveNext();
            }
            catch (Exception ex)
            {
                LogBehaviourError(r.Owner, "routine", ex);
                r.Finished = true;
                return;
            }
            // The body stopped its own routine during MoveNext, so whatever it yielded is ignored.
            if (r.Finished) return;
            if (!moved)
            {
                // An inner enumerator has ended; the outer one continues at once, without losing a
                // frame.
                if (r.Nested is { Count: > 0 })
                {
                    r.Nested.Pop();
                    continue;
                }
                r.Finished = true;
                return;
            }
            r.WaitSetFrame = Time.FrameCount;
            switch (e.Current)
            {
                case null:
                    r.Wait = RoutineWait.NextFrame;
                    return;
                case WaitSeconds ws:
                    r.Wait = RoutineWait.Seconds;
                    // At total time 2.0 a wait of 0.5 resumes at 2.5. Zero or negative seconds
                    // still wait for the next frame.
                    r.ResumeAt = Time.TotalTime + Math.Max(0f, ws.Seconds);
                    return;
                // Tested before IEnumerator, so an object that is both is waited for, not run as a
                // nested routine.
                case IWaitable w:
                    r.Wait = RoutineWait.Waitable;
                    r.WaitFor = w;
                    return;
                case IEnumerator inner:
                    (r.Nested ??= new Stack<IEnumerator>()).Push(inner);
                    continue;
                default:
                    r.Wait = RoutineWait.NextFrame;
                    return;
            }
        }
    }

    private void RunDelayedCalls()
    {
        // A call added by an action waits for the next run of this phase, so a zero-delay call
        // that re-adds itself cannot loop forever here.
        int count = _delayed.Count;
        for (int i = 0; i < count && i < _delayed.Count; i++)
        {
            var d = _delayed[i];
            if (d.Owner is null) continue;
            if (d.Owner.IsDestroyed)
            {
                Clear(i);
                continue;
            }
            if (Time.TotalTime + TimeEpsilon < d.Due) continue;
            // Cleared before acting, so the entry cannot fire twice even if the action throws; the
            // local copy still holds the owner and action.
            Clear(i);
            if (d.DestroyOwner)
            {
                Destroy(d.Owner);
                continue;
            }
            try
            {
                d.Action!();
            }
            catch (Exception e)
            {
                LogBehaviourError(d.Owner, "delayed call", e);
            }
        }
    }

    private void Clear(int index)
    {
        var d = _delayed[index];
        d.Owner = null;
        d.Action = null;
        _delayed[index] = d;
    }

    /// <summary>
    /// Shifts live routines down in order: with A, finished B and C, C moves to index 1 and the
    /// tail from index 2 is cut.
    /// </summary>
    private void CompactRoutines()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Owner.IsDestroyed) r.Finished = true;
            if (!r.Finished) _routines[w++] = r;
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }

    /// <summary>
    /// Keeps the order of adding, so calls that are due in the same frame run in that order.
    /// </summary>
    private void CompactDelayed()
    {
        int w = 0;
        for (int i = 0; i < _delayed.Count; i++)
        {
            var d = _delayed[i];
            if (d.Owner is not null && !d.Owner.IsDestroyed) _delayed[w++] = d;
        }
        if (w < _delayed.Count) _delayed.RemoveRange(w, _delayed.Count - w);
    }
}
