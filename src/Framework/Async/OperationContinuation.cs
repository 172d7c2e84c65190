using Engine.Content;

namespace Framework.Async;

/// <summary>
/// A continuation subscribed to a load's completed event that runs at most once, so that a load finishing while the
/// awaiter subscribes resumes the method exactly once.
/// </summary>
internal sealed class OperationContinuation(Action continuation)
{
    private int _ran;

    public void Invoke(ResourceRequest _)
    {
        if (Interlocked.Exchange(ref _ran, 1) == 0) continuation();
    }

    public static Action<ResourceRequest> Subscribe(ResourceRequest operation, Action continuation)
    {
        var handler = new OperationContinuation(continuation).Invoke;
        operation.Completed += handler;
        if (operation.IsDone) handler(operation);
        return handler;
    }
}
