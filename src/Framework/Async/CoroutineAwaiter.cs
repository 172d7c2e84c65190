using System.Diagnostics.CodeAnalysis;
using System.Runtime.ExceptionServices;

namespace Framework.Async;

/// <summary>
/// Awaits a coroutine run by the main-thread executor, which calls <see cref="SetResult(Exception?)"/> when the
/// routine ends. Continuations run on the thread that calls it, inside <see cref="Lock"/>.
/// </summary>
public class CoroutineAwaiter : IAwaiter
{
    protected readonly object Lock = new();
    protected volatile bool Done;
    protected Exception? Exception;
    protected readonly List<Action> Continuation = new();

    public bool IsCompleted => Done;

    [SuppressMessage("Usage", "CA2201:Do not raise reserved exception types", Justification = "Awaiting before completion raises the framework's general error, which callers catch as Exception by its message.")]
    public void GetResult()
    {
        lock (Lock)
        {
            if (!Done) throw new Exception("The task is not finished yet");
        }
        if (Exception != null) ExceptionDispatchInfo.Throw(Exception);
    }

    /// <summary>Marks the coroutine ended (with its error, if any) and resumes the waiting continuations; later calls do nothing.</summary>
    public virtual void SetResult(Exception? exception)
    {
        lock (Lock)
        {
            if (Done) return;
            Exception = exception;
            Done = true;
            ResumeContinuations();
        }
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        lock (Lock)
        {
            if (Done)
            {
                continuation();
                return;
            }
            Continuation.Add(continuation);
        }
    }

    // Called under Lock. A failing continuation must not keep the others from resuming.
    protected void ResumeContinuations()
    {
        try
        {
            foreach (var continuation in Continuation)
            {
                try
                {
                    continuation();
                }
                catch (Exception)
                {
                    // A resumed method reports its own failures through its task; nothing here can handle them.
                }
            }
        }
        finally
        {
            Continuation.Clear();
        }
    }
}

/// <summary>Awaits a coroutine that ends with a value of type <typeparamref name="T"/>.</summary>
public class CoroutineAwaiter<T> : CoroutineAwaiter, IAwaiter<T>
{
    protected T Result = default!;

    [SuppressMessage("Usage", "CA2201:Do not raise reserved exception types", Justification = "Awaiting before completion raises the framework's general error, which callers catch as Exception by its message.")]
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
            Result = result;
            Exception = exception;
            Done = true;
            ResumeContinuations();
        }
    }
}
