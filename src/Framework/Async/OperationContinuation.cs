using System.Diagnostics.CodeAnalysis;
using Engine.Content;

namespace Framework.Async;

/// <summary>
/// A continuation subscribed to a load's completed event that runs at most once, so that a load finishing while the
/// awaiter subscribes resumes the method exactly once. The load awaiters keep the subscribed handler so that reading
/// the result can drop it.
/// </summary>
internal sealed class OperationContinuation(Action continuation)
{
    private int _ran;

    public void Invoke(ResourceRequest _)
    {
        if (Interlocked.Exchange(ref _ran, 1) == 0) continuation();
    }

    /// <summary>Runs <paramref name="continuation"/> at once when the load is done; otherwise subscribes it and keeps the handler in <paramref name="handler"/>.</summary>
    public static void OnCompleted(ResourceRequest operation, Action continuation, ref Action<ResourceRequest>? handler)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (operation.IsDone)
        {
            continuation();
            return;
        }
        Action<ResourceRequest> subscribed = new OperationContinuation(continuation).Invoke;
        operation.Completed += subscribed;
        if (operation.IsDone) subscribed(operation);
        handler = subscribed;
    }

    /// <summary>Checks that the load is done and drops the handler that <see cref="OnCompleted"/> subscribed, if any.</summary>
    [SuppressMessage("Usage", "CA2201:Do not raise reserved exception types", Justification = "Awaiting before completion raises the framework's general error, which callers catch as Exception by its message.")]
    public static void EndWait(ResourceRequest operation, ref Action<ResourceRequest>? handler)
    {
        if (!operation.IsDone) throw new Exception("The task is not finished yet");
        if (handler == null) return;
        operation.Completed -= handler;
        handler = null;
    }
}
