using System.Collections;
using Engine.Core;
using Framework.Execution;

namespace Framework.Async;

/// <summary>
/// Runs one piece of work on a thread-pool worker and is itself the result that callers observe. Hooks registered
/// for the main thread run there while the worker waits for them; the others run on the worker.
/// <see cref="IsDone"/> turns true only after the finish hooks ran. A task starts once.
/// </summary>
public class AsyncTask : IAsyncTask, IAwaitableTask
{
    private readonly Action _action;
    private readonly AsyncResult _result;
    private readonly TaskRunner _runner;

    /// <summary>Runs <paramref name="task"/> (on the main thread, with the worker waiting, when <paramref name="runOnMainThread"/>), then completes.</summary>
    public AsyncTask(Action task, bool runOnMainThread = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new AsyncResult(false);
        _runner = new TaskRunner(_result);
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
        _runner = new TaskRunner(_result);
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
        _runner = new TaskRunner(_result);
        _action = WrapAction(() =>
        {
            Executors.RunOnCoroutine(task, _result);
            _result.Synchronized().WaitForResult(0);
        });
    }

    public virtual IAsyncTask OnPreExecute(Action callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _runner.OnPreExecute(callback, runOnMainThread);
        return this;
    }

    public virtual IAsyncTask OnPostExecute(Action callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _runner.OnPostExecute(callback, runOnMainThread);
        return this;
    }

    public virtual IAsyncTask OnError(Action<Exception> callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _runner.OnError(callback, runOnMainThread);
        return this;
    }

    public virtual IAsyncTask OnFinish(Action callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _runner.OnFinish(callback, runOnMainThread);
        return this;
    }

    /// <summary>Starts after <paramref name="delay"/> ms, counted on a worker; returns at once.</summary>
    public virtual IAsyncTask Start(int delay)
    {
        if (delay <= 0) return Start();
        _runner.StartAfter(delay, () => Start());
        return this;
    }

    public virtual IAsyncTask Start()
    {
        _runner.Start(_action);
        return this;
    }

    public virtual object? Result => _result.Result;

    public virtual Exception? Exception => _result.Exception;

    public virtual bool IsDone => _runner.IsDone;

    public virtual bool IsCancelled => _result.IsCancelled;

    /// <summary>The worker routine around the work: pre-execute, cancellation check, work, outcome hooks, finish hooks.</summary>
    protected virtual Action WrapAction(Action action) => _runner.Wrap(action);

    public virtual bool Cancel() => _result.Cancel();

    public virtual ICallbackable Callbackable() => _result.Callbackable();

    public virtual ISynchronizable Synchronized() => _result.Synchronized();

    public virtual CustomYieldInstruction WaitForDone() => Executors.WaitWhile(() => !IsDone);

    void IAwaitableTask.OnFinished(Action continuation) => _runner.OnFinished(continuation);
}

/// <summary>
/// Runs one piece of work with a value of type <typeparamref name="T"/> on a thread-pool worker; the post-execute
/// hooks receive the value. Otherwise as <see cref="AsyncTask"/>.
/// </summary>
public class AsyncTask<T> : IAsyncTask<T>, IAsyncResult<T>, IAsyncResult, IAwaitableTask
{
    private readonly Action _action;
    private readonly AsyncResult<T> _result;
    private readonly TaskRunner _runner;

    /// <summary>Calls <paramref name="task"/> (on the main thread, with the worker waiting, when <paramref name="runOnMainThread"/>) and completes with its value.</summary>
    public AsyncTask(Func<T> task, bool runOnMainThread = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new AsyncResult<T>(false);
        _runner = new TaskRunner(_result);
        _action = WrapAction(() => runOnMainThread ? Executors.RunOnMainThreadAndWait(task) : task());
    }

    /// <summary>Hands the promise to <paramref name="task"/>, which completes it whenever and from wherever it likes.</summary>
    public AsyncTask(Action<IPromise<T>> task, bool runOnMainThread = false, bool cancelable = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new AsyncResult<T>(!runOnMainThread && cancelable);
        _runner = new TaskRunner(_result);
        _action = WrapAction(() =>
        {
            if (runOnMainThread) Executors.RunOnMainThread(() => task(_result), true);
            else task(_result);
            return _result.Synchronized().WaitForResult(0);
        });
    }

    /// <summary>Runs the routine that <paramref name="task"/> makes for the promise as a main-thread coroutine bound to it.</summary>
    public AsyncTask(Func<IPromise<T>, IEnumerator> task, bool cancelable = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new AsyncResult<T>(cancelable);
        _runner = new TaskRunner(_result);
        _action = WrapAction(() =>
        {
            Executors.RunOnCoroutine(task(_result), _result);
            return _result.Synchronized().WaitForResult(0);
        });
    }

    public virtual IAsyncTask<T> OnPreExecute(Action callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _runner.OnPreExecute(callback, runOnMainThread);
        return this;
    }

    public virtual IAsyncTask<T> OnPostExecute(Action<T> callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _runner.OnPostExecute(() => callback(Result), runOnMainThread);
        return this;
    }

    public virtual IAsyncTask<T> OnError(Action<Exception> callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _runner.OnError(callback, runOnMainThread);
        return this;
    }

    public virtual IAsyncTask<T> OnFinish(Action callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _runner.OnFinish(callback, runOnMainThread);
        return this;
    }

    /// <summary>Blocks the caller for <paramref name="delay"/> ms, then starts the task from a worker.</summary>
    public virtual IAsyncTask<T> Start(int delay)
    {
        if (delay <= 0) return Start();
        Thread.Sleep(delay);
        Executors.RunAsyncNoReturn(() =>
        {
            if (IsDone || _runner.IsRunning) return;
            Start();
        });
        return this;
    }

    public virtual IAsyncTask<T> Start()
    {
        _runner.Start(_action);
        return this;
    }

    public virtual T Result => _result.Result;

    public virtual Exception? Exception => _result.Exception;

    public virtual bool IsDone => _runner.IsDone;

    public virtual bool IsCancelled => _result.IsCancelled;

    /// <summary>The worker routine around the work: pre-execute, cancellation check, work, outcome hooks, finish hooks.</summary>
    protected virtual Action WrapAction(Func<T> action) => _runner.Wrap(() => _result.SetResult(action()));

    public virtual bool Cancel() => _result.Cancel();

    public virtual ICallbackable<T> Callbackable() => _result.Callbackable();

    public virtual ISynchronizable<T> Synchronized() => _result.Synchronized();

    public virtual CustomYieldInstruction WaitForDone() => Executors.WaitWhile(() => !IsDone);

    object? IAsyncResult.Result => ((IAsyncResult)_result).Result;

    ICallbackable IAsyncResult.Callbackable() => ((IAsyncResult)_result).Callbackable();

    ISynchronizable IAsyncResult.Synchronized() => ((IAsyncResult)_result).Synchronized();

    void IAwaitableTask.OnFinished(Action continuation) => _runner.OnFinished(continuation);
}
