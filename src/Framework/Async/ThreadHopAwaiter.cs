using System.Runtime.CompilerServices;
using Framework.Execution;

namespace Framework.Async;

/// <summary>
/// Continues an awaiting method on the main thread or on a pool worker. The hop is scheduled only once the
/// continuation is known: an awaiter completed by the other thread first could be seen as complete and let the
/// method carry on, inline, on the very thread it meant to leave.
/// </summary>
public readonly struct ThreadHopAwaiter : ICriticalNotifyCompletion
{
    private readonly bool _toMainThread;

    internal ThreadHopAwaiter(bool toMainThread) => _toMainThread = toMainThread;

    /// <summary>True when the method already runs on the thread it asks for.</summary>
    public bool IsCompleted => _toMainThread == Executors.IsMainThread;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (_toMainThread) Executors.RunOnMainThread(continuation);
        else Executors.RunAsyncNoReturn(continuation);
    }
}
