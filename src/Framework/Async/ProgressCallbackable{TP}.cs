/*
 * Holds the callbacks of one progress result and runs them on the thread that raises or registers
 * them. Registration tests IsDone under the same lock that the raise methods take: a pending
 * result stores the callback, a finished one runs it at once. The result must therefore report
 * IsDone before it calls RaiseOnCallback, or a callback stored after that call would stay unrun.
 */
namespace Framework.Async;

/// <summary>
/// The completion callbacks and progress listeners of a progress result. Progress listeners stay registered across
/// updates and are dropped at completion, so none runs after it.
/// </summary>
public class ProgressCallbackable<TP> : IProgressCallbackable<TP>
{
    private readonly IProgressResult<TP> _result;
    /// <summary>
    /// Held while callbacks run. The lock is reentrant, so a callback may register another on its
    /// own thread, while other threads wait.
    /// </summary>
    private readonly object _lock = new();
    private CallbackList<Action<IProgressResult<TP>>> _callback;
    private CallbackList<Action<TP>> _progressCallback;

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
                // Returning here still runs the finally block, so progress listeners are released
                // even without completion callbacks.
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
            // Read once: with 2 listeners, a third added by the first is not called in this
            // update.
            var n = _progressCallback.Count;
            for (var i = 0; i < n; i++) Invoke(_progressCallback[i], progress);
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
            // A late listener is not stored; it gets the final progress once.
            Invoke(callback, _result.Progress);
        }
    }

    private void Invoke(Action<IProgressResult<TP>> callback)
    {
        try
        {
            callback(_result);
        }
        catch (Exception e)
        {
            // Not rethrown, so the callbacks after a failing one still run.
            CallbackFailure.Report(this, e);
        }
    }

    private void Invoke(Action<TP> callback, TP progress)
    {
        try
        {
            callback(progress);
        }
        catch (Exception e)
        {
            CallbackFailure.Report(this, e);
        }
    }
}
