namespace Framework.Async;

/// <summary>
/// A result whose producer reports progress while the work runs. Progress listeners are called synchronously on the
/// thread that calls <see cref="UpdateProgress"/>, and only while the result is pending.
/// </summary>
public class ProgressResult<TP> : AsyncResult, IProgressResult<TP>, IProgressPromise<TP>
{
    private static IProgressResult<TP>? s_voidResult;

    private ProgressCallbackable<TP>? _callbackable;
    private TP _progress = default!;

    public ProgressResult() : this(false)
    {
    }

    public ProgressResult(bool cancelable) : base(cancelable)
    {
    }

    public virtual TP Progress
    {
        get => _progress;
        protected set => _progress = value;
    }

    protected virtual void RaiseOnProgressCallback(TP progress)
    {
        _callbackable?.RaiseOnProgressCallback(progress);
    }

    public new virtual IProgressCallbackable<TP> Callbackable()
    {
        if (_callbackable != null) return _callbackable;
        lock (Lock)
        {
            return _callbackable ??= new ProgressCallbackable<TP>(this);
        }
    }

    public virtual void UpdateProgress(TP progress)
    {
        Progress = progress;
        RaiseOnProgressCallback(progress);
    }

    protected override void RaiseOnCallback()
    {
        base.RaiseOnCallback();
        _callbackable?.RaiseOnCallback();
    }

    /// <summary>A shared result of this type that is already complete, with the default progress and no value.</summary>
    public new static IProgressResult<TP> Void()
    {
        if (s_voidResult != null) return s_voidResult;
        var result = new ProgressResult<TP>();
        result.SetResult(null);
        return Interlocked.CompareExchange(ref s_voidResult, result, null) ?? result;
    }
}
