using System.Collections;
using Framework.Async;

namespace Framework.Execution;

/// <summary>
/// Runs a routine with its nested routines on its own stack, so that an error at any depth reaches the bound
/// promise or awaiter instead of the engine's console, and the end of the routine completes them.
/// </summary>
internal sealed class BoundRoutine : IEnumerator
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly IPromise? _promise;
    private readonly CoroutineAwaiter? _awaiter;
    private object? _current;

    public BoundRoutine(IEnumerator routine, IPromise? promise, CoroutineAwaiter? awaiter)
    {
        _stack.Push(routine);
        _promise = promise;
        _awaiter = awaiter;
    }

    public object? Current => _current;

    public bool MoveNext()
    {
        _current = null;
        while (_stack.Count > 0)
        {
            if (_promise != null && _promise.IsDone)
            {
                _stack.Clear();
                return false;
            }
            bool moved;
            var top = _stack.Peek();
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _stack.Clear();
                _promise?.SetException(e);
                _awaiter?.SetResult(e);
                return false;
            }
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            _current = top.Current;
            return true;
        }
        _promise?.SetResult(null);
        _awaiter?.SetResult(null);
        return false;
    }

    public void Reset() => throw new NotSupportedException("A running routine cannot be restarted.");
}
