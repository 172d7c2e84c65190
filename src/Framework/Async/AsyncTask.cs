using System.Collections;
using Engine.Core;
using Framework.Execution;

namespace Framework.Async;

using Log = Framework.Log.Log;

/// <summary>
/// Runs one piece of work on a thread-pool worker and is itself the result that callers observe. Hooks registered
/// for the main thread run there while the worker waits for them; the others run on the worker.
/// <see cref="IsDone"/> turns true only after the finish hooks ran. A task starts once.
/// </summary>
public class AsyncTask : IAsyncTask
{
    private readonly Action _action;
    private readonly List<Action> _preCallbackOnMainThread = new();
    private readonly List<Action> _preCallbackOnWorkerThread = new();
    private readonly List<Action> _postCallbackOnMainThread = new();
    private readonly List<Action> _postCallbackOnWorkerThread = new();
    private readonly List<Action<Exception>> _errorCallbackOnMainThread = new();
    private readonly List<Action<Exception>> _errorCallbackOnWorkerThread = new();
    private readonly List<Action> _finishCallbackOnMainThread = new();
    private readonly List<Action> _finishCallbackOnWorkerThread = new();
    private int _running;
    private readonly AsyncResult _result;

    /// <summary>Runs <paramref name="task"/> (on the main thread, with the worker waiting, when <paramref name="runOnMainThread"/>), then completes.</summary>
    public AsyncTask(Action task, bool runOnMainThread = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new AsyncResult(false);
        _action = WrapAction(() =>
        {
            if (runOnMainThread) Executors.RunOnMainThread(task, true);
            else task();
            _result.SetResult(null);
        });
    }

    /// <summary>Hands the promise to <paramref name="task"/>, which completes it whenever and from wherever it likes.</summary>
    public AsyncTask(Action<IPromise> task, bool runOnMainThread = false, bool cancelable = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new AsyncResult(!runOnMainThread && cancelable);
        _action = WrapAction(() =>
        {
            if (runOnMainThread) Executors.RunOnMainThread(() => task(_result), true);
            else task(_result);
            _result.Synchronized().WaitForResult(0);
        });
    }

    /// <summary>Runs <paramref name="task"/> as a main-thread coroutine; the task completes at the routine's end or with its error.</summary>
    public AsyncTask(IEnumerator task, bool cancelable = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new AsyncResult(cancelable);
        _action = WrapAction(() =>
        {
            Executors.RunOnCoroutine(task, _result);
            _result.Synchronized().WaitForResult(0);
        });
    }

    public virtual IAsyncTask OnPreExecute(Action callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        (runOnMainThread ? _preCallbackOnMainThread : _preCallbackOnWorkerThread).Add(callback);
        return this;
    }

    public virtual IAsyncTask OnPostExecute(Action callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        (runOnMainThread ? _postCallbackOnMainThread : _postCallbackOnWorkerThread).Add(callback);
        return this;
    }

    public virtual IAsyncTask OnError(Action<Exception> callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        (runOnMainThread ? _errorCallbackOnMainThread : _errorCallbackOnWorkerThread).Add(callback);
        return this;
    }

    public virtual IAsyncTask OnFinish(Action callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        (runOnMainThread ? _finishCallbackOnMainThread : _finishCallbackOnWorkerThread).Add(callback);
        return this;
    }

    /// <summary>Starts after <paramref name="delay"/> ms, counted on a worker; returns at once.</summary>
    public virtual IAsyncTask Start(int delay)
    {
        if (delay <= 0) return Start();
        Executors.RunAsyncNoReturn(() =>
        {
            Thread.Sleep(delay);
            if (IsDone || Volatile.Read(ref _running) == 1) return;
            Start();
        });
        return this;
    }

    public virtual IAsyncTask Start()
    {
        if (IsDone)
        {
            Log.Warning("The task has been done!");
            return this;
        }
        if (Interlocked.CompareExchange(ref _running, 1, 0) == 1)
        {
            Log.Warning("The task is running!");
            return this;
        }
        try
        {
            TaskHooks.RunOnMainThread(_preCallbackOnMainThread);
        }
        catch (Exception e)
        {
            Log.Warning(e);
        }
        Executors.RunAsyncNoReturn(_action);
        return this;
    }

    public virtual object? Result => _result.Result;

    public virtual Exception? Exception => _result.Exception;

    public virtual bool IsDone => _result.IsDone && Volatile.Read(ref _running) == 0;

    public virtual bool IsCancelled => _result.IsCancelled;

    /// <summary>The worker routine around the work: pre-execute, cancellation check, work, outcome hooks, finish hooks.</summary>
    protected virtual Action WrapAction(Action action) => () =>
    {
        try
        {
            try
            {
                TaskHooks.Run(_preCallbackOnWorkerThread);
            }
            catch (Exception e)
            {
                Log.Warning(e);
            }
            if (_result.IsCancellationRequested) _result.SetCancelled();
            else action();
        }
        catch (Exception e)
        {
            _result.SetException(e);
        }
        try
        {
            var error = Exception;
            if (error != null)
            {
                TaskHooks.RunOnMainThread(_errorCallbackOnMainThread, error);
                TaskHooks.Run(_errorCallbackOnWorkerThread, error);
            }
            else
            {
                TaskHooks.RunOnMainThread(_postCallbackOnMainThread);
                TaskHooks.Run(_postCallbackOnWorkerThread);
            }
        }
        catch (Exception e)
        {
            Log.Warning(e);
        }
        try
        {
            TaskHooks.RunOnMainThread(_finishCallbackOnMainThread);
            TaskHooks.Run(_finishCallbackOnWorkerThread);
        }
        catch (Exception e)
        {
            Log.Warning(e);
        }
        Interlocked.Exchange(ref _running, 0);
    };

    public virtual bool Cancel() => _result.Cancel();

    public virtual ICallbackable Callbackable() => _result.Callbackable();

    public virtual ISynchronizable Synchronized() => _result.Synchronized();

    public virtual CustomYieldInstruction WaitForDone() => Executors.WaitWhile(() => !IsDone);
}
