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

    public TaskRunner(AsyncResult result) => _result = result;

    public bool IsRunning => Volatile.Read(ref _running) == 1;

    /// <summary>Done once the result is and the finish hooks have run.</summary>
    public bool IsDone => _result.IsDone && !IsRunning;

    public void OnPreExecute(Action callback, bool runOnMainThread) => Add(runOnMainThread ? _preOnMainThread : _preOnWorkerThread, callback);

    public void OnPostExecute(Action callback, bool runOnMainThread) => Add(runOnMainThread ? _postOnMainThread : _postOnWorkerThread, callback);

    public void OnError(Action<Exception> callback, bool runOnMainThread) => Add(runOnMainThread ? _errorOnMainThread : _errorOnWorkerThread, callback);

    public void OnFinish(Action callback, bool runOnMainThread) => Add(runOnMainThread ? _finishOnMainThread : _finishOnWorkerThread, callback);

    private static void Add<T>(List<T> hooks, T callback) => hooks.Add(callback);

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
        if (IsDone)
        {
            Log.Warning("The task has been done!");
            return;
        }
        if (Interlocked.CompareExchange(ref _running, 1, 0) == 1)
        {
            Log.Warning("The task is running!");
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
        Interlocked.Exchange(ref _running, 0);
    };
}
