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

/// <summary>
/// A progress result with a value of type <typeparamref name="TR"/>. It has four callback holders, one per view:
/// <see cref="IAsyncResult"/>, <see cref="IProgressResult{TP}"/>, <see cref="IAsyncResult{TR}"/> and
/// <see cref="IProgressResult{TP,TR}"/>, raised in that order at completion.
/// </summary>
public class ProgressResult<TP, TR> : ProgressResult<TP>, IProgressResult<TP, TR>, IAsyncResult<TR>, IProgressPromise<TP, TR>, IPromise<TR>
{
    private static IProgressResult<TP, TR>? s_voidResult;

    private Callbackable<TR>? _callbackable;
    private ProgressCallbackable<TP, TR>? _progressCallbackable;
    private Synchronizable<TR>? _synchronizable;

    public ProgressResult() : this(false)
    {
    }

    public ProgressResult(bool cancelable) : base(cancelable)
    {
    }

    /// <summary>The stored value as <typeparamref name="TR"/>, or the default when nothing is stored.</summary>
    public new virtual TR Result => As<TR>(base.Result);

    public virtual void SetResult(TR result) => base.SetResult(result);

    public new virtual IProgressCallbackable<TP, TR> Callbackable()
    {
        if (_progressCallbackable != null) return _progressCallbackable;
        lock (Lock)
        {
            return _progressCallbackable ??= new ProgressCallbackable<TP, TR>(this);
        }
    }

    public new virtual ISynchronizable<TR> Synchronized()
    {
        if (_synchronizable != null) return _synchronizable;
        lock (Lock)
        {
            return _synchronizable ??= new Synchronizable<TR>(this, Lock);
        }
    }

    ICallbackable<TR> IAsyncResult<TR>.Callbackable()
    {
        if (_callbackable != null) return _callbackable;
        lock (Lock)
        {
            return _callbackable ??= new Callbackable<TR>(this);
        }
    }

    protected override void RaiseOnCallback()
    {
        base.RaiseOnCallback();
        _callbackable?.RaiseOnCallback();
        _progressCallbackable?.RaiseOnCallback();
    }

    protected override void RaiseOnProgressCallback(TP progress)
    {
        base.RaiseOnProgressCallback(progress);
        _progressCallbackable?.RaiseOnProgressCallback(progress);
    }

    /// <summary>A shared result of this type that is already complete, with the default progress and value.</summary>
    public new static IProgressResult<TP, TR> Void()
    {
        if (s_voidResult != null) return s_voidResult;
        var result = new ProgressResult<TP, TR>();
        result.SetResult((object?)null);
        return Interlocked.CompareExchange(ref s_voidResult, result, null) ?? result;
    }
}
