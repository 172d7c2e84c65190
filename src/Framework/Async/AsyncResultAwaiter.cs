using System.Diagnostics.CodeAnalysis;
using System.Runtime.ExceptionServices;

namespace Framework.Async;

/// <summary>
/// Awaits a result without a value; the continuation runs on the thread that completes it, or at once when done. A task is awaited until it is done, its end hooks included.
/// </summary>
public readonly struct AsyncResultAwaiter<T> : IAwaiter where T : IAsyncResult
{
    private readonly T _asyncResult;

    public AsyncResultAwaiter(T asyncResult)
    {
        if (asyncResult == null) throw new ArgumentNullException(nameof(asyncResult));
        _asyncResult = asyncResult;
    }

    public bool IsCompleted => _asyncResult.IsDone;

    [SuppressMessage("Usage", "CA2201:Do not raise reserved exception types", Justification = "Awaiting before completion raises the framework's general error, which callers catch as Exception by its message.")]
    public void GetResult()
    {
        if (!_asyncResult.IsDone) throw new Exception("The task is not finished yet");
        var error = _asyncResult.Exception;
        if (error != null) ExceptionDispatchInfo.Throw(error);
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (_asyncResult is IAwaitableTask task) task.OnFinished(continuation);
        else _asyncResult.Callbackable().OnCallback(_ => continuation());
    }
}

/// <summary>
/// Awaits a result with a value of type <typeparamref name="R"/>; the continuation runs on the thread that completes it. A task is awaited until it is done, its end hooks included.
/// </summary>
public readonly struct AsyncResultAwaiter<T, R> : IAwaiter<R> where T : IAsyncResult<R>
{
    private readonly T _asyncResult;

    public AsyncResultAwaiter(T asyncResult)
    {
        if (asyncResult == null) throw new ArgumentNullException(nameof(asyncResult));
        _asyncResult = asyncResult;
    }

    public bool IsCompleted => _asyncResult.IsDone;

    [SuppressMessage("Usage", "CA2201:Do not raise reserved exception types", Justification = "Awaiting before completion raises the framework's general error, which callers catch as Exception by its message.")]
    public R GetResult()
    {
        if (!_asyncResult.IsDone) throw new Exception("The task is not finished yet");
        var error = _asyncResult.Exception;
        if (error != null) ExceptionDispatchInfo.Throw(error);
        return _asyncResult.Result;
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (_asyncResult is IAwaitableTask task) task.OnFinished(continuation);
        else _asyncResult.Callbackable().OnCallback(_ => continuation());
    }
}
