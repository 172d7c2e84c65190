/*
 * Extends the coroutine awaiter with a value, sharing the base's lock, Done flag and continuation
 * list, so the first SetResult of either form wins.
 */
using System.Runtime.ExceptionServices;

namespace Framework.Async;

/// <summary>Awaits a coroutine that ends with a value of type <typeparamref name="T"/>.</summary>
public class CoroutineAwaiter<T> : CoroutineAwaiter, IAwaiter<T>
{
    protected T Result = default!;

    public new T GetResult()
    {
        lock (Lock)
        {
            if (!Done) throw new Exception("The task is not finished yet");
        }
        if (Exception != null) ExceptionDispatchInfo.Throw(Exception);
        return Result;
    }

    public virtual void SetResult(T result, Exception? exception)
    {
        lock (Lock)
        {
            if (Done) return;
            // Value and error are stored before continuations resume, because a resumed await
            // calls GetResult at once.
            Result = result;
            Exception = exception;
            Done = true;
            ResumeContinuations();
        }
    }
}
