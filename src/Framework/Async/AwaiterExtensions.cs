using System.Collections;
using Engine.Content;
using Engine.Core;
using Framework.Execution;

namespace Framework.Async;

/// <summary>
/// Makes results, coroutines, engine yield instructions, engine loads and the thread markers awaitable. Results resume
/// on the thread that completes them; coroutines, yield instructions and loads on the main thread; the markers on
/// the thread they name.
/// </summary>
public static class AwaiterExtensions
{
    public static AsyncResultAwaiter<IAsyncResult> GetAwaiter(this IAsyncResult asyncResult) => new(asyncResult);

    public static AsyncResultAwaiter<IAsyncResult<T>, T> GetAwaiter<T>(this IAsyncResult<T> asyncResult) => new(asyncResult);

    /// <summary>Runs <paramref name="coroutine"/> on the main thread; the await resumes there at its end, or raises its error.</summary>
    public static CoroutineAwaiter GetAwaiter(this IEnumerator coroutine)
    {
        ArgumentNullException.ThrowIfNull(coroutine);
        var awaiter = new CoroutineAwaiter();
        Executors.RunOnCoroutine(coroutine, awaiter);
        return awaiter;
    }

    /// <summary>Waits on an engine yield instruction (seconds, fixed step, end of frame, another coroutine) in a main-thread coroutine.</summary>
    public static CoroutineAwaiter GetAwaiter(this YieldInstruction instruction)
    {
        ArgumentNullException.ThrowIfNull(instruction);
        return GetAwaiter(YieldOnce(instruction));
    }

    /// <summary>Awaits a load and gives the loaded asset, or null when the path holds nothing of the asked kind.</summary>
    public static AsyncOperationAwaiter<ResourceRequest, object?> GetAwaiter(this ResourceRequest request)
        => new(request, static r => r.Asset);

    /// <summary>Continues on the main thread: at once when already there, otherwise on the next frame.</summary>
    public static ThreadHopAwaiter GetAwaiter(this WaitForMainThread instruction) => new(toMainThread: true);

    /// <summary>Continues on a thread-pool worker: at once when already off the main thread.</summary>
    public static ThreadHopAwaiter GetAwaiter(this WaitForBackgroundThread instruction) => new(toMainThread: false);

    private static IEnumerator YieldOnce(YieldInstruction instruction)
    {
        yield return instruction;
    }
}
