namespace Framework.Async;

using Timer = Engine.Animation.Timer;

/// <summary>
/// Runs progress results one after the other, making each with its factory only when the previous one finished,
/// and completes, with no value, on the frame after the last one finished. Errors of sub-results do not stop the
/// sequence and are not reported by it. Items are added from one thread.
/// </summary>
public class SequenceProgress : ProgressResult<float>
{
    private readonly Queue<Func<IProgressResult<float>>> _progressQueue = new();
    private IProgressResult<float>? _currentProgress;
    private int _finishProgress;

    // The last sub-result finished with nothing queued behind it; completion waits for the next frame, and a
    // factory added before then is still run, and completion waits for it in turn.
    private volatile bool _allFinished;

    public SequenceProgress(params Func<IProgressResult<float>>[] allProgress) : this(false, allProgress)
    {
    }

    public SequenceProgress(bool cancelable, params Func<IProgressResult<float>>[] allProgress) : base(cancelable)
    {
        AddAsyncResult(allProgress);
    }

    /// <summary>A sequence that starts with <paramref name="progress"/> running and the factories queued behind it.</summary>
    public SequenceProgress(IProgressResult<float> progress, params Func<IProgressResult<float>>[] allProgress) : this(false, progress, allProgress)
    {
    }

    public SequenceProgress(bool cancelable, IProgressResult<float> progress, params Func<IProgressResult<float>>[] allProgress) : base(cancelable)
    {
        ArgumentNullException.ThrowIfNull(progress);
        foreach (var factory in allProgress)
            if (factory != null) _progressQueue.Enqueue(factory);
        _currentProgress = progress;
        SetSubProgressCb(progress);
    }

    /// <summary>True when nothing runs (an empty sequence never completes) or the sequence completed.</summary>
    public override bool IsDone => _currentProgress == null || base.IsDone;

    public void AddAsyncResult(Func<IProgressResult<float>>? factory)
    {
        if (factory == null) return;
        _progressQueue.Enqueue(factory);
        StartIfIdle();
    }

    /// <summary>Queues every factory before the first one runs: a factory whose result is already done must not end the sequence before the others are queued.</summary>
    public void AddAsyncResult(IEnumerable<Func<IProgressResult<float>>>? factories)
    {
        if (factories == null) return;
        foreach (var factory in factories)
            if (factory != null) _progressQueue.Enqueue(factory);
        StartIfIdle();
    }

    /// <summary>Recomputes the progress and tells this sequence's progress listeners; the argument is not used.</summary>
    protected override void RaiseOnProgressCallback(float progress)
    {
        UpdateProgress();
        base.RaiseOnProgressCallback(Progress);
    }

    /// <summary>Reports progress and, when the running item is done and nothing is queued, schedules completion for the next frame.</summary>
    protected bool CheckAllFinish()
    {
        RaiseOnProgressCallback(0);
        if (_currentProgress != null && _currentProgress.IsDone && _progressQueue.Count == 0)
        {
            _allFinished = true;
            Timer.NextFrame(() =>
            {
                if (_allFinished) SetResult(null);
            });
            return true;
        }
        return false;
    }

    protected void UpdateProgress()
    {
        var current = _currentProgress?.Progress ?? 0f;
        Progress = (current + _finishProgress) / (_finishProgress + _progressQueue.Count + 1);
    }

    protected void SetSubProgressCb(IProgressResult<float> progressResult)
    {
        var callbackable = progressResult.Callbackable();
        callbackable.OnProgressCallback(_ => RaiseOnProgressCallback(0));
        callbackable.OnCallback(_ =>
        {
            _finishProgress++;
            if (!CheckAllFinish()) SetNextProgress();
        });
    }

    private void StartIfIdle()
    {
        if (_currentProgress != null && !_allFinished) return;
        _allFinished = false;
        SetNextProgress();
    }

    protected void SetNextProgress()
    {
        if (_progressQueue.Count == 0)
        {
            _currentProgress = null;
            return;
        }
        var factory = _progressQueue.Dequeue();
        var next = factory() ?? throw new InvalidOperationException("A factory of the sequence returned no progress result; each factory must return the result it started.");
        _currentProgress = next;
        SetSubProgressCb(next);
    }
}
