namespace Framework.Async;

using Timer = Engine.Animation.Timer;

/// <summary>
/// Completes, with no value, one frame after the last of its sub-results finished; <see cref="Progress"/> is the
/// share of finished ones. Failed and cancelled sub-results count as finished. Completion runs on the main thread.
/// Sub-results are added from one thread.
/// </summary>
public class MulAsyncResult : AsyncResult
{
    private readonly List<IAsyncResult> _allProgress = new();
    private bool _alreadyDone;

    public MulAsyncResult(params IAsyncResult[] allProgress) : this(false, allProgress)
    {
    }

    public MulAsyncResult(bool cancelable, params IAsyncResult[] allProgress) : base(cancelable)
    {
        AddAsyncResult(allProgress);
    }

    /// <summary>The share of sub-results that are done, from 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>
    /// Reading it completes (on the next frame) a composite whose sub-results were all done when added; an empty
    /// composite reads as done without ever completing.
    /// </summary>
    public override bool IsDone
    {
        get
        {
            if (_alreadyDone)
            {
                _alreadyDone = false;
                RaiseOnProgressCallback(0);
            }
            return _allProgress.Count == 0 || base.IsDone;
        }
    }

    public void AddAsyncResult(IAsyncResult? asyncResult)
    {
        if (asyncResult == null) return;
        _allProgress.Add(asyncResult);
        _alreadyDone = CheckAllFinish();
        SetSubProgressCb(asyncResult);
    }

    public void AddAsyncResult(IEnumerable<IAsyncResult>? asyncResults)
    {
        if (asyncResults == null) return;
        foreach (var r in asyncResults) AddAsyncResult(r);
    }

    /// <summary>Recomputes <see cref="Progress"/> and, once every sub-result is done, schedules completion for the next frame.</summary>
    protected virtual void RaiseOnProgressCallback(float progress)
    {
        UpdateProgress();
        if (Progress >= 1) Timer.NextFrame(() => SetResult(null));
    }

    protected bool CheckAllFinish()
    {
        foreach (var r in _allProgress)
            if (!r.IsDone) return false;
        return true;
    }

    protected void UpdateProgress()
    {
        var done = 0;
        foreach (var r in _allProgress)
            if (r.IsDone) done++;
        Progress = (float)done / _allProgress.Count;
    }

    protected void SetSubProgressCb(IAsyncResult asyncResult)
    {
        if (asyncResult.IsDone) return;
        asyncResult.Callbackable().OnCallback(_ => RaiseOnProgressCallback(0));
    }
}
