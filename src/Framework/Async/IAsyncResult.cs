using Engine.Core;

namespace Framework.Async;

/// <summary>The consumer side of an asynchronous operation: its outcome, completion callbacks, blocking waits and cancellation.</summary>
public interface IAsyncResult
{
    /// <summary>The value the operation completed with, or null.</summary>
    object? Result { get; }

    /// <summary>The error the operation failed with (a cancellation error when cancelled), or null.</summary>
    Exception? Exception { get; }

    bool IsDone { get; }

    bool IsCancelled { get; }

    /// <summary>Asks for cancellation; true when this call cancelled the result.</summary>
    bool Cancel();

    ICallbackable Callbackable();

    ISynchronizable Synchronized();

    /// <summary>An object for a main-thread coroutine to yield: it keeps the coroutine waiting while the result is not done.</summary>
    CustomYieldInstruction WaitForDone();
}

/// <summary>An asynchronous result with a value of type <typeparamref name="T"/>.</summary>
public interface IAsyncResult<T> : IAsyncResult
{
    new T Result { get; }

    new ICallbackable<T> Callbackable();

    new ISynchronizable<T> Synchronized();
}
