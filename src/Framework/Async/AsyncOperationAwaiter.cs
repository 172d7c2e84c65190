/*
 * Connects await to an engine load: completion is read from the request, while
 * OperationContinuation registers the continuation and ends the wait, given the same field by
 * reference both times.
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
        // A readonly member can't pass its own field by reference, so a copy registers the
        // continuation and keeps what is stored.
        var copy = this;
        copy.UnsafeOnCompleted(continuation);
    }

    public void UnsafeOnCompleted(Action continuation)
        => OperationContinuation.OnCompleted(_asyncOperation, continuation, ref _continuationAction);
}
