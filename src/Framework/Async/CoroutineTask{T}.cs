using System.Collections;
using Framework.Execution;

namespace Framework.Async;

/// <summary>A <see cref="CoroutineTask"/> that completes with a value of type <typeparamref name="T"/>.</summary>
public class CoroutineTask<T> : CoroutineTask
{
    private readonly AsyncResult<T> _asyncResult;

    public CoroutineTask(AsyncResult<T> asyncResult) : base(asyncResult)
    {
        _asyncResult = asyncResult;
    }

    /// <summary>Calls <paramref name="function"/> on the main thread and completes with its value, or with its error.</summary>
    public CoroutineTask(Func<T> function) : this(new AsyncResult<T>(false))
    {
        ArgumentNullException.ThrowIfNull(function);
        var result = _asyncResult;
        Executors.RunOnMainThread(() =>
        {
            try
            {
                result.SetResult(function());
            }
            catch (Exception e)
            {
                result.SetException(e);
            }
        });
    }

    /// <summary>Runs the routine that <paramref name="function"/> makes for the promise as a main-thread coroutine bound to it.</summary>
    public CoroutineTask(Func<IPromise<T>, IEnumerator> function) : this(new AsyncResult<T>(true))
    {
        ArgumentNullException.ThrowIfNull(function);
        try
        {
            Executors.RunOnCoroutine(function(_asyncResult), _asyncResult);
        }
        catch (Exception e)
        {
            _asyncResult.SetException(e);
        }
    }

    public T Result => _asyncResult.Result;

    public new AsyncResultAwaiter<AsyncResult<T>, T> GetAwaiter() => new(_asyncResult);
}
