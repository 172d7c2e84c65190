using System.Collections;
using Engine.Core;
using Framework.Execution;

namespace Framework.Async;

/// <summary>
/// A background task whose work reports progress through its promise. Worker progress hooks run at each update on the
/// updating thread; main-thread progress hooks are polled once per frame by a coroutine started with the task, and only
/// when one was registered before <see cref="Start()"/>. Otherwise as <see cref="AsyncTask"/>.
/// </summary>
public class ProgressTask<TP> : IProgressTask<TP>, IAwaitableTask
{
    private readonly Action _action;
    private readonly ProgressResult<TP> _result;
    private readonly TaskRunner _runner;
    private readonly ProgressHooks<TP> _progress;

    /// <summary>Hands the progress promise to <paramref name="task"/> (on the main thread, with the worker waiting, when <paramref name="runOnMainThread"/>).</summary>
    public ProgressTask(Action<IProgressPromise<TP>> task, bool runOnMainThread = false, bool cancelable = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new ProgressResult<TP>(!runOnMainThread && cancelable);
        _runner = new TaskRunner(_result);
        _progress = new ProgressHooks<TP>(_result);
        _result.Callbackable().OnProgressCallback(OnProgressChanged);
        _action = WrapAction(() =>
        {
            if (runOnMainThread) Executors.RunOnMainThread(() => task(_result), true);
            else task(_result);
            _result.Synchronized().WaitForResult(0);
        });
    }

    /// <summary>Runs the routine that <paramref name="task"/> makes for the promise as a main-thread coroutine bound to it.</summary>
    public ProgressTask(Func<IProgressPromise<TP>, IEnumerator> task, bool cancelable = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new ProgressResult<TP>(cancelable);
        _runner = new TaskRunner(_result);
        _progress = new ProgressHooks<TP>(_result);
        _result.Callbackable().OnProgressCallback(OnProgressChanged);
        _action = WrapAction(() =>
        {
            Executors.RunOnCoroutine(task(_result), _result);
            _result.Synchronized().WaitForResult(0);
        });
    }

    public virtual IProgressTask<TP> OnPreExecute(Action callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _runner.OnPreExecute(callback, runOnMainThread);
        return this;
    }

    public virtual IProgressTask<TP> OnPostExecute(Action callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _runner.OnPostExecute(callback, runOnMainThread);
        return this;
    }

    public virtual IProgressTask<TP> OnError(Action<Exception> callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _runner.OnError(callback, runOnMainThread);
        return this;
    }

    public virtual IProgressTask<TP> OnFinish(Action callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _runner.OnFinish(callback, runOnMainThread);
        return this;
    }

    public virtual IProgressTask<TP> OnProgressUpdate(Action<TP> callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _progress.Add(callback, runOnMainThread);
        return this;
    }

    /// <summary>Starts after <paramref name="delay"/> ms, counted on a worker; returns at once.</summary>
    public virtual IProgressTask<TP> Start(int delay)
    {
        if (delay <= 0) return Start();
        _runner.StartAfter(delay, () => Start());
        return this;
    }

    public virtual IProgressTask<TP> Start()
    {
        _runner.Start(_action, () =>
        {
            if (_progress.HasMainThreadHooks) Executors.RunOnCoroutineNoReturn(DoUpdateProgressOnMainThread());
        });
        return this;
    }

    public virtual object? Result => _result.Result;

    public virtual Exception? Exception => _result.Exception;

    public virtual bool IsDone => _runner.IsDone;

    public virtual bool IsCancelled => _result.IsCancelled;

    public virtual TP Progress => _result.Progress;

    /// <summary>The worker routine around the work: pre-execute, cancellation check, work, outcome hooks, finish hooks.</summary>
    protected virtual Action WrapAction(Action action) => _runner.Wrap(action);

    /// <summary>Calls the main-thread progress hooks once per frame with the current progress, until the result is done.</summary>
    protected virtual IEnumerator DoUpdateProgressOnMainThread() => _progress.PollOnMainThread();

    /// <summary>The result's progress listener: passes each update to the worker progress hooks while the result is pending.</summary>
    protected virtual void OnProgressChanged(TP progress) => _progress.OnProgressChanged(progress);

    public virtual bool Cancel() => _result.Cancel();

    public virtual IProgressCallbackable<TP> Callbackable() => _result.Callbackable();

    public virtual ISynchronizable Synchronized() => _result.Synchronized();

    public virtual CustomYieldInstruction WaitForDone() => Executors.WaitWhile(() => !IsDone);

    ICallbackable IAsyncResult.Callbackable() => ((IAsyncResult)_result).Callbackable();

    void IAwaitableTask.OnFinished(Action continuation) => _runner.OnFinished(continuation);
}

/// <summary>
/// A progress task with a value of type <typeparamref name="TR"/>; the post-execute hooks receive the value.
/// Otherwise as <see cref="ProgressTask{TP}"/>.
/// </summary>
public class ProgressTask<TP, TR> : IProgressTask<TP, TR>, IAwaitableTask
{
    private readonly Action _action;
    private readonly ProgressResult<TP, TR> _result;
    private readonly TaskRunner _runner;
    private readonly ProgressHooks<TP> _progress;

    /// <summary>Hands the progress promise to <paramref name="task"/> (on the main thread, with the worker waiting, when <paramref name="runOnMainThread"/>).</summary>
    public ProgressTask(Action<IProgressPromise<TP, TR>> task, bool runOnMainThread, bool cancelable = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new ProgressResult<TP, TR>(!runOnMainThread && cancelable);
        _runner = new TaskRunner(_result);
        _progress = new ProgressHooks<TP>(_result);
        _result.Callbackable().OnProgressCallback(OnProgressChanged);
        _action = WrapAction(() =>
        {
            if (runOnMainThread) Executors.RunOnMainThread(() => task(_result), true);
            else task(_result);
            _result.Synchronized().WaitForResult(0);
            return _result.Result;
        });
    }

    /// <summary>Runs the routine that <paramref name="task"/> makes for the promise as a main-thread coroutine bound to it.</summary>
    public ProgressTask(Func<IProgressPromise<TP, TR>, IEnumerator> task, bool cancelable = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new ProgressResult<TP, TR>(cancelable);
        _runner = new TaskRunner(_result);
        _progress = new ProgressHooks<TP>(_result);
        _result.Callbackable().OnProgressCallback(OnProgressChanged);
        _action = WrapAction(() =>
        {
            Executors.RunOnCoroutine(task(_result), _result);
            _result.Synchronized().WaitForResult(0);
            return _result.Result;
        });
    }

    public virtual IProgressTask<TP, TR> OnPreExecute(Action callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _runner.OnPreExecute(callback, runOnMainThread);
        return this;
    }

    public virtual IProgressTask<TP, TR> OnPostExecute(Action<TR> callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _runner.OnPostExecute(() => callback(Result), runOnMainThread);
        return this;
    }

    public virtual IProgressTask<TP, TR> OnError(Action<Exception> callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _runner.OnError(callback, runOnMainThread);
        return this;
    }

    public virtual IProgressTask<TP, TR> OnFinish(Action callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _runner.OnFinish(callback, runOnMainThread);
        return this;
    }

    public virtual IProgressTask<TP, TR> OnProgressUpdate(Action<TP> callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _progress.Add(callback, runOnMainThread);
        return this;
    }

    /// <summary>Starts after <paramref name="delay"/> ms, counted on a worker; returns at once.</summary>
    public virtual IProgressTask<TP, TR> Start(int delay)
    {
        if (delay <= 0) return Start();
        _runner.StartAfter(delay, () => Start());
        return this;
    }

    public virtual IProgressTask<TP, TR> Start()
    {
        _runner.Start(_action, () =>
        {
            if (_progress.HasMainThreadHooks) Executors.RunOnCoroutineNoReturn(DoUpdateProgressOnMainThread());
        });
        return this;
    }

    public virtual TR Result => _result.Result;

    public virtual Exception? Exception => _result.Exception;

    public virtual bool IsDone => _runner.IsDone;

    public virtual bool IsCancelled => _result.IsCancelled;

    public virtual TP Progress => _result.Progress;

    /// <summary>The worker routine around the work: pre-execute, cancellation check, work, outcome hooks, finish hooks.</summary>
    protected virtual Action WrapAction(Func<TR> action) => _runner.Wrap(() => _result.SetResult(action()));

    /// <summary>Calls the main-thread progress hooks once per frame with the current progress, until the result is done.</summary>
    protected virtual IEnumerator DoUpdateProgressOnMainThread() => _progress.PollOnMainThread();

    /// <summary>The result's progress listener: passes each update to the worker progress hooks while the result is pending.</summary>
    protected virtual void OnProgressChanged(TP progress) => _progress.OnProgressChanged(progress);

    public virtual bool Cancel() => _result.Cancel();

    public virtual IProgressCallbackable<TP, TR> Callbackable() => _result.Callbackable();

    public virtual ISynchronizable<TR> Synchronized() => _result.Synchronized();

    public virtual CustomYieldInstruction WaitForDone() => Executors.WaitWhile(() => !IsDone);

    object? IAsyncResult.Result => ((IAsyncResult)_result).Result;

    ICallbackable IAsyncResult.Callbackable() => ((IAsyncResult)_result).Callbackable();

    ICallbackable<TR> IAsyncResult<TR>.Callbackable() => ((IAsyncResult<TR>)_result).Callbackable();

    IProgressCallbackable<TP> IProgressResult<TP>.Callbackable() => ((IProgressResult<TP>)_result).Callbackable();

    ISynchronizable IAsyncResult.Synchronized() => ((IAsyncResult)_result).Synchronized();

    void IAwaitableTask.OnFinished(Action continuation) => _runner.OnFinished(continuation);
}
