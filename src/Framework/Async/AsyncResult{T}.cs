namespace Framework.Async;

/// <summary>
/// A result with a value of type <typeparamref name="T"/>. It has two callback holders and two waiters: the untyped
/// ones seen through <see cref="IAsyncResult"/> and the typed ones seen through <see cref="IAsyncResult{T}"/>.
/// </summary>
public class AsyncResult<T> : AsyncResult, IAsyncResult<T>, IPromise<T>
{
    private static IAsyncResult<T>? s_voidResult;

    private Synchronizable<T>? _synchronizable;
    private Callbackable<T>? _callbackable;

    public AsyncResult() : this(false)
    {
    }

    public AsyncResult(bool cancelable) : base(cancelable)
    {
    }

    /// <summary>The stored value as <typeparamref name="T"/>, or the default when nothing is stored.</summary>
    public new virtual T Result => As<T>(base.Result);

    public virtual void SetResult(T result) => base.SetResult(result);

    public new virtual ICallbackable<T> Callbackable()
    {
        if (_callbackable != null) return _callbackable;
        lock (Lock)
        {
            return _callbackable ??= new Callbackable<T>(this);
        }
    }

    public new virtual ISynchronizable<T> Synchronized()
    {
        if (_synchronizable != null) return _synchronizable;
        lock (Lock)
        {
            return _synchronizable ??= new Synchronizable<T>(this, Lock);
        }
    }

    protected override void RaiseOnCallback()
    {
        base.RaiseOnCallback();
        _callbackable?.RaiseOnCallback();
    }

    /// <summary>A shared result of this type that is already complete with the default value.</summary>
    public new static IAsyncResult<T> Void()
    {
        if (s_voidResult != null) return s_voidResult;
        var result = new AsyncResult<T>();
        result.SetResult((object?)null);
        return Interlocked.CompareExchange(ref s_voidResult, result, null) ?? result;
    }
}
