/*
 * Two struct awaiters adapt a ResourceRequest to await: the first gives no value, the second what
 * its getter reads from the request. Both leave registering the continuation and ending the wait
 * to OperationContinuation, which receives their continuation field by ref. Because they are
 * structs, a change to that field in a copy does not reach the instance it was copied from.
 */
using Engine.Content;

namespace Framework.Async;

/// <summary>Awaits an engine load; the continuation runs when the engine reports the load complete (on the main thread).</summary>
public struct AsyncOperationAwaiter : IAwaiter
{
    private readonly ResourceRequest _asyncOperation;
    private Action<ResourceRequest>? _continuationAction;

    public AsyncOperationAwaiter(ResourceRequest asyncOperation)
    {
        _asyncOperation = asyncOperation ?? throw new ArgumentNullException(nameof(asyncOperation));
        _continuationAction = null;
    }

    public readonly bool IsCompleted => _asyncOperation.IsDone;

    public void GetResult() => OperationContinuation.EndWait(_asyncOperation, ref _continuationAction);

    public readonly void OnCompleted(Action continuation)
    {
        // A readonly member cannot pass its own field by ref, so the call goes through a copy;
        // whatever is written to the field stays there.
        var copy = this;
        copy.UnsafeOnCompleted(continuation);
    }

    public void UnsafeOnCompleted(Action continuation)
        => OperationContinuation.OnCompleted(_asyncOperation, continuation, ref _continuationAction);
}

/// <summary>Awaits an engine load and gives the value that <c>getter</c> reads from it once complete.</summary>
public struct AsyncOperationAwaiter<TO, TR> : IAwaiter<TR> where TO : ResourceRequest
{
    private readonly TO _asyncOperation;
    private readonly Func<TO, TR> _getter;
    private Action<ResourceRequest>? _continuationAction;

    public AsyncOperationAwaiter(TO asyncOperation, Func<TO, TR> getter)
    {
        _asyncOperation = asyncOperation ?? throw new ArgumentNullException(nameof(asyncOperation));
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _continuationAction = null;
    }

    public readonly bool IsCompleted => _asyncOperation.IsDone;

    public TR GetResult()
    {
        // Ending the wait comes first, so if it throws, the getter is not called.
        OperationContinuation.EndWait(_asyncOperation, ref _continuationAction);
        return _getter(_asyncOperation);
    }

    public readonly void OnCompleted(Action continuation)
    {
        var copy = this;
        copy.UnsafeOnCompleted(continuation);
    }

    public void UnsafeOnCompleted(Action continuation)
        => OperationContinuation.OnCompleted(_asyncOperation, continuation, ref _continuationAction);
}
