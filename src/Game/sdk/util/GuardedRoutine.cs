using System.Collections;

namespace Qorv;

/// <summary>
/// Runs a routine and the routines it yields, handing every other yielded value (a request, a wait) to the runner.
/// An exception inside any step is logged and ends that routine; it never reaches the runner.
/// </summary>
public sealed class GuardedRoutine(IEnumerator body, string tag) : IEnumerator
{
    private readonly Stack<IEnumerator> _stack = new([body]);

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, tag, "routine failed: ", e.GetType().Name, ": ", e.Message);
                more = false;
            }
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            Current = top.Current;
            return true;
        }
        Current = null;
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
