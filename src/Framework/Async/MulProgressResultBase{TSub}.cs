namespace Framework.Async;

using Timer = Engine.Animation.Timer;

/// <summary>
/// What the composites share: sub-results of progress type <typeparamref name="TSub"/>, progress recomputed at each
/// of their updates, and completion one frame after the last one finished, on the main thread, failing with the
/// joined error texts when any of them failed. Sub-results are added from one thread.
/// </summary>
public abstract class MulProgressResultBase<TSub> : ProgressResult<float>
{
    private readonly List<IProgressResult<TSub>> _allProgress = new();
    private bool _alreadyDone;

    protected MulProgressResultBase(bool cancelable, IProgressResult<TSub>[] allProgress) : base(cancelable)
    {
        AddAsyncResult(allProgress);
    }

    /// <summary>The sub-results, in the order they were added.</summary>
    protected List<IProgressResult<TSub>> AllProgress => _allProgress;

    /// <summary>
    /// Reading it finishes (on the next frame) a composite whose sub-results were all done when added; an empty
    /// composite reads as done without ever completing.
    /// </summary>
    public override bool IsDone
    {
        get
        {
            if (_alreadyDone)
            {
                _alreadyDone = false;
                RaiseFinish();
            }
            return _allProgress.Count == 0 || base.IsDone;
        }
    }

    public void AddAsyncResult(IProgressResult<TSub>? progressResult)
    {
        if (progressResult == null) return;
        _allProgress.Add(progressResult);
        _alreadyDone = CheckAllFinish();
        SetSubProgressCb(progressResult);
    }

    public void AddAsyncResult(IEnumerable<IProgressResult<TSub>>? progressResults)
    {
        if (progressResults == null) return;
        foreach (var r in progressResults) AddAsyncResult(r);
    }

    /// <summary>Recomputes the progress and tells this composite's progress listeners; the argument is not used.</summary>
    protected override void RaiseOnProgressCallback(float progress)
    {
        UpdateProgress();
        base.RaiseOnProgressCallback(Progress);
    }

    protected bool CheckAllFinish()
    {
        foreach (var r in _allProgress)
            if (!r.IsDone) return false;
        return true;
    }

    protected void UpdateProgress() => Progress = ComputeProgress();

    /// <summary>The composite's progress from the sub-results' present state.</summary>
    protected abstract float ComputeProgress();

    protected void SetSubProgressCb(IProgressResult<TSub> progressResult)
    {
        if (progressResult.IsDone) return;
        var callbackable = progressResult.Callbackable();
        callbackable.OnProgressCallback(_ => RaiseOnProgressCallback(0));
        callbackable.OnCallback(_ =>
        {
            if (CheckAllFinish()) RaiseFinish();
        });
    }

    /// <summary>Reports the final progress and completes on the next frame, with the sub-results' error texts if any failed.</summary>
    protected void RaiseFinish()
    {
        RaiseOnProgressCallback(0);
        var errors = new System.Text.StringBuilder();
        foreach (var r in _allProgress)
            if (r.Exception != null) errors.Append(r.Exception).Append('\n');
        var text = errors.ToString();
        Timer.NextFrame(() =>
        {
            if (text.Length > 0) SetException(text);
            else SetResult(null);
        });
    }
}
