namespace Framework.Async;

/// <summary>
/// The completion callbacks and progress listeners of a progress result. Progress listeners stay registered across
/// updates and are dropped at completion, so none runs after it.
/// </summary>
public class ProgressCallbackable<TP> : IProgressCallbackable<TP>
{
    private readonly IProgressResult<TP> _result;
    private readonly object _lock = new();
    private CallbackList<IProgressResult<TP>> _callback;
    private CallbackList<TP> _progressCallback;

    public ProgressCallbackable(IProgressResult<TP> result)
    {
        _result = result ?? throw new ArgumentNullException(nameof(result));
    }

    public void RaiseOnCallback()
    {
        lock (_lock)
        {
            try
            {
                _callback.TakeAndInvokeAll(_result, this);
            }
            finally
            {
                _progressCallback = default;
            }
        }
    }

    public void RaiseOnProgressCallback(TP progress)
    {
        lock (_lock)
        {
            // Listeners added by a listener wait for the next update; a listener that completes the result
            // drops the rest, which then do not run.
            var n = _progressCallback.Count;
            for (var i = 0; i < n && i < _progressCallback.Count; i++) CallbackList<TP>.Invoke(_progressCallback[i], progress, this);
        }
    }

    public void OnCallback(Action<IProgressResult<TP>> callback)
    {
        lock (_lock)
        {
            if (callback == null) return;
            if (!_result.IsDone)
            {
                _callback.Add(callback);
                return;
            }
            CallbackList<IProgressResult<TP>>.Invoke(callback, _result, this);
        }
    }

    public void OnProgressCallback(Action<TP> callback)
    {
        lock (_lock)
        {
            if (callback == null) return;
            if (!_result.IsDone)
            {
                _progressCallback.Add(callback);
                return;
            }
            CallbackList<TP>.Invoke(callback, _result.Progress, this);
        }
    }
}

/// <summary>
/// The callbacks of a progress result seen through <see cref="IProgressResult{TP,TR}"/>. Unlike the other holders, a
/// completion callback that fails is logged and its error raised again: the callbacks after it do not run and the
/// error reaches whoever completed the result (or registered the callback on a completed one).
/// </summary>
public class ProgressCallbackable<TP, TR> : IProgressCallbackable<TP, TR>
{
    private readonly IProgressResult<TP, TR> _result;
    private readonly object _lock = new();
    private CallbackList<IProgressResult<TP, TR>> _callback;
    private CallbackList<TP> _progressCallback;

    public ProgressCallbackable(IProgressResult<TP, TR> result)
    {
        _result = result ?? throw new ArgumentNullException(nameof(result));
    }

    public void RaiseOnCallback()
    {
        lock (_lock)
        {
            try
            {
                if (_callback.IsEmpty) return;
                var all = _callback.TakeAll();
                for (var i = 0; i < all.Count; i++) Invoke(all[i]);
            }
            finally
            {
                _progressCallback = default;
            }
        }
    }

    public void RaiseOnProgressCallback(TP progress)
    {
        lock (_lock)
        {
            // Listeners added by a listener wait for the next update; a listener that completes the result
            // drops the rest, which then do not run.
            var n = _progressCallback.Count;
            for (var i = 0; i < n && i < _progressCallback.Count; i++)
            {
                try
                {
                    _progressCallback[i](progress);
                }
                catch (Exception e)
                {
                    CallbackFailure.Report(this, e);
                }
            }
        }
    }

    public void OnCallback(Action<IProgressResult<TP, TR>> callback)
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

    public void OnProgressCallback(Action<TP> callback)
    {
        lock (_lock)
        {
            if (callback == null) return;
            if (!_result.IsDone)
            {
                _progressCallback.Add(callback);
                return;
            }
            try
            {
                callback(_result.Progress);
            }
            catch (Exception e)
            {
                CallbackFailure.Report(this, e);
            }
        }
    }

    private void Invoke(Action<IProgressResult<TP, TR>> callback)
    {
        try
        {
            callback(_result);
        }
        catch (Exception e)
        {
            CallbackFailure.Report(this, e);
            throw;
        }
    }
}
