using Framework.Execution;

namespace Framework.Async;

using Log = Framework.Log.Log;

/// <summary>
/// The lifecycle that every task shares: its hook lists, the running flag and the worker routine around the work
/// (pre-execute, cancellation check, work, error or post-execute hooks, finish hooks). Hooks registered for the main
/// thread run there while the worker waits for them; the others run on the worker. A hook's error is logged as a
/// warning and never reaches the code that completed the result.
/// </summary>
internal sealed class TaskRunner
{
    private readonly AsyncResult _result;
    private readonly List<Action> _preOnMainThread = new();
    private readonly List<Action> _preOnWorkerThread = new();
    private readonly List<Action> _postOnMainThread = new();
    private readonly List<Action> _postOnWorkerThread = new();
    private readonly List<Action<Exception>> _errorOnMainThread = new();
    private readonly List<Action<Exception>> _errorOnWorkerThread = new();
    private readonly List<Action> _finishOnMainThread = new();
    private readonly List<Action> _finishOnWorkerThread = new();
    private int _running;

    // Continuations waiting for the task to be done. The runner's own monitor guards them together with the
    // running flag's changes (nothing outside the runner can reach it), so that each runs once, only when the task
    // is done: at the worker's end, or when the result completes while no worker runs (a task cancelled before it
    // started). A task that is done stays done, so the list is made once, by the first waiter, which also starts
    // watching the result.
    private List<Action>? _finishWaiters;

    public TaskRunner(AsyncResult result) => _result = result;

    public bool IsRunning => Volatile.Read(ref _running) == 1;

    /// <summary>Done once the result is and the finish hooks have run.</summary>
    public bool IsDone => _result.IsDone && !IsRunning;

    public void OnPreExecute(Action callback, bool runOnMainThread) => Add(runOnMainThread ? _preOnMainThread : _preOnWorkerThread, callback);

    public void OnPostExecute(Action callback, bool runOnMainThread) => Add(runOnMainThread ? _postOnMainThread : _postOnWorkerThread, callback);

    public void OnError(Action<Exception> callback, bool runOnMainThread) => Add(runOnMainThread ? _errorOnMainThread : _errorOnWorkerThread, callback);

    public void OnFinish(Action callback, bool runOnMainThread) => Add(runOnMainThread ? _finishOnMainThread : _finishOnWorkerThread, callback);

    private static void Add<T>(List<T> hooks, T callback) => hooks.Add(callback);

    /// <summary>
    /// Runs <paramref name="continuation"/> once the task is done, after its finish hooks: at once when it already is,
    /// otherwise on the thread that finishes it. An error it raises is logged.
    /// </summary>
    public void OnFinished(Action continuation)
    {
        bool now, watch = false;
        lock (this)
        {
            now = IsDone;
            if (!now)
            {
                watch = _finishWaiters == null;
                (_finishWaiters ??= new List<Action>()).Add(continuation);
            }
        }
        if (now) Invoke(continuation);
        else if (watch) _result.Callbackable().OnCallback(_ => ReleaseFinishWaiters(ending: false));
    }

    /// <summary>Calls <paramref name="start"/> after <paramref name="delay"/> ms, counted on a worker, unless the task has started or finished by then.</summary>
    public void StartAfter(int delay, Action start) => Executors.RunAsyncNoReturn(() =>
    {
        Thread.Sleep(delay);
        if (IsDone || IsRunning) return;
        start();
    });

    /// <summary>
    /// Starts the worker once: a finished or running task only warns. The main-thread pre-execute hooks run first,
    /// then <paramref name="beforeWorker"/> (where a task adds its own start-up), then the worker.
    /// </summary>
    public void Start(Action worker, Action? beforeWorker = null)
    {
        string? refusal;
        lock (this)
        {
            refusal = IsDone ? "The task has been done!"
                : Interlocked.CompareExchange(ref _running, 1, 0) == 1 ? "The task is running!"
                : null;
        }
        if (refusal != null)
        {
            Log.Warning(refusal);
            return;
        }
        try
        {
            TaskHooks.RunOnMainThread(_preOnMainThread);
            beforeWorker?.Invoke();
        }
        catch (Exception e)
        {
            Log.Warning(e);
        }
        Executors.RunAsyncNoReturn(worker);
    }

    /// <summary>The worker routine around <paramref name="work"/>, which completes the result (or leaves that to the promise's owner).</summary>
    public Action Wrap(Action work) => () =>
    {
        try
        {
            try
            {
                TaskHooks.Run(_preOnWorkerThread);
            }
            catch (Exception e)
            {
                Log.Warning(e);
            }
            if (_result.IsCancellationRequested) _result.SetCancelled();
            else work();
        }
        catch (Exception e)
        {
            _result.SetException(e);
        }
        try
        {
            var error = _result.Exception;
            if (error != null)
            {
                TaskHooks.RunOnMainThread(_errorOnMainThread, error);
                TaskHooks.Run(_errorOnWorkerThread, error);
            }
            else
            {
                TaskHooks.RunOnMainThread(_postOnMainThread);
                TaskHooks.Run(_postOnWorkerThread);
            }
        }
        catch (Exception e)
        {
            Log.Warning(e);
        }
        try
        {
            TaskHooks.RunOnMainThread(_finishOnMainThread);
            TaskHooks.Run(_finishOnWorkerThread);
        }
        catch (Exception e)
        {
            Log.Warning(e);
        }
        ReleaseFinishWaiters(ending: true);
    };

    /// <summary>Hands the finish waiters out once the task is done; <paramref name="ending"/> is the worker's last step, which clears the running flag.</summary>
    private void ReleaseFinishWaiters(bool ending)
    {
        List<Action>? waiters = null;
        lock (this)
        {
            if (ending) Interlocked.Exchange(ref _running, 0);
            if (IsDone)
            {
                waiters = _finishWaiters;
                _finishWaiters = null;
            }
        }
        if (waiters == null) return;
        foreach (var waiter in waiters) Invoke(waiter);
    }

    private void Invoke(Action continuation)
    {
        try
        {
            continuation();
        }
        catch (Exception e)
        {
            CallbackFailure.Report(this, e);
        }
    }
}
