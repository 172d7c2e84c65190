using System.Collections;

namespace Framework.Async;

using Log = Framework.Log.Log;

/// <summary>
/// The progress hooks of the progress tasks: worker hooks run at each update on the updating thread while the result
/// is pending; main-thread hooks are polled once per frame by a coroutine until the result is done.
/// </summary>
internal sealed class ProgressHooks<TP>
{
    private readonly ProgressResult<TP> _result;
    private readonly List<Action<TP>> _onMainThread = new();
    private readonly List<Action<TP>> _onWorkerThread = new();

    public ProgressHooks(ProgressResult<TP> result) => _result = result;

    public bool HasMainThreadHooks => _onMainThread.Count > 0;

    public void Add(Action<TP> callback, bool runOnMainThread) => (runOnMainThread ? _onMainThread : _onWorkerThread).Add(callback);

    public IEnumerator PollOnMainThread()
    {
        while (!_result.IsDone)
        {
            try
            {
                TaskHooks.Run(_onMainThread, _result.Progress);
            }
            catch (Exception e)
            {
                Log.Warning(e);
            }
            yield return null;
        }
    }

    public void OnProgressChanged(TP progress)
    {
        if (_result.IsDone) return;
        try
        {
            TaskHooks.Run(_onWorkerThread, progress);
        }
        catch (Exception e)
        {
            Log.Warning(e);
        }
    }
}
