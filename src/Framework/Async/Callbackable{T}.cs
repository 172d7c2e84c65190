namespace Framework.Async;

/// <summary>The completion callbacks of a result, seen through <see cref="IAsyncResult{T}"/>. Each callback runs exactly once.</summary>
public class Callbackable<T> : ICallbackable<T>
{
    private readonly IAsyncResult<T> _result;
    private readonly object _lock = new();
    private CallbackList<Action<IAsyncResult<T>>> _callback;

    public Callbackable(IAsyncResult<T> result)
    {
        _result = result ?? throw new ArgumentNullException(nameof(result));
    }

    /// <summary>Runs the callbacks registered so far, in registration order, each guarded on its own.</summary>
    public void RaiseOnCallback()
    {
        lock (_lock)
        {
            if (_callback.IsEmpty) return;
            var all = _callback.TakeAll();
            for (var i = 0; i < all.Count; i++) Invoke(all[i]);
        }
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
            Invoke(callback);
        }
    }

    private void Invoke(Action<IAsyncResult<T>> callback)
    {
        try
        {
            callback(_result);
        }
        catch (Exception e)
        {
            CallbackFailure.Report(this, e);
        }
    }
}
