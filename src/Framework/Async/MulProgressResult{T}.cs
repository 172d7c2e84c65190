namespace Framework.Async;

using Timer = Engine.Animation.Timer;

/// <summary>
/// Combines progress results weighted by their sizes: its progress is the amount done over the total amount (a
/// finished one counts whole), and it completes one frame after the last finished, on the main thread, failing with
/// the joined error texts when any of them failed. Sub-results are added from one thread.
/// </summary>
public class MulProgressResult<T> : ProgressResult<float> where T : IMulProgress
{
    private readonly List<IProgressResult<T>> _allProgress = new();
    private bool _alreadyDone;

    public MulProgressResult(params IProgressResult<T>[] allProgress) : this(false, allProgress)
    {
    }

    public MulProgressResult(bool cancelable, params IProgressResult<T>[] allProgress) : base(cancelable)
    {
        AddAsyncResult(allProgress);
    }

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

    public void AddAsyncResult(IProgressResult<T>? progressResult)
    {
        if (progressResult == null) return;
        _allProgress.Add(progressResult);
        _alreadyDone = CheckAllFinish();
        SetSubProgressCb(progressResult);
    }

    public void AddAsyncResult(IEnumerable<IProgressResult<T>>? progressResults)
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

    protected void UpdateProgress()
    {
        var done = 0f;
        var total = 0f;
        foreach (var r in _allProgress)
        {
            var p = r.Progress;
            if (p == null) continue;
            done += r.IsDone ? p.Total : p.Current;
            total += p.Total;
        }
        // Sizes that sum to nothing give no share to measure; report only whether all is finished.
        Progress = total > 0 ? done / total : CheckAllFinish() ? 1f : 0f;
    }

    protected void SetSubProgressCb(IProgressResult<T> progressResult)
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
