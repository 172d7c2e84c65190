namespace Framework.Async;

/// <summary>The completion callbacks of a result, seen through <see cref="IAsyncResult"/>. Each callback runs exactly once.</summary>
public class Callbackable : ICallbackable
{
    private readonly IAsyncResult _result;
    private readonly object _lock = new();
    private CallbackList<IAsyncResult> _callback;

    public Callbackable(IAsyncResult result)
    {
        _result = result ?? throw new ArgumentNullException(nameof(result));
    }

    /// <summary>Runs the callbacks registered so far, in registration order, each guarded on its own.</summary>
    public void RaiseOnCallback()
    {
        lock (_lock) _callback.TakeAndInvokeAll(_result, this);
    }

    public void OnCallback(Action<IAsyncResult> callback)
    {
        lock (_lock)
        {
            if (callback == null) return;
            if (!_result.IsDone)
            {
                _callback.Add(callback);
                return;
            }
            CallbackList<IAsyncResult>.Invoke(callback, _result, this);
        }
    }
}

/// <summary>The completion callbacks of a result, seen through <see cref="IAsyncResult{T}"/>. Each callback runs exactly once.</summary>
public class Callbackable<T> : ICallbackable<T>
{
    private readonly IAsyncResult<T> _result;
    private readonly object _lock = new();
    private CallbackList<IAsyncResult<T>> _callback;

    public Callbackable(IAsyncResult<T> result)
    {
        _result = result ?? throw new ArgumentNullException(nameof(result));
    }

    /// <summary>Runs the callbacks registered so far, in registration order, each guarded on its own.</summary>
    public void RaiseOnCallback()
    {
        lock (_lock) _callback.TakeAndInvokeAll(_result, this);
    }

    public void OnCallback(Action<IAsyncResult<T>> callback)
    {
        lock (_lock)
        {
            if (callback == null) return;
            if (!_result.IsDone)
            {
                _callback.Add(callback);
                return;
            }
            CallbackList<IAsyncResult<T>>.Invoke(callback, _result, this);
        }
    }
}
