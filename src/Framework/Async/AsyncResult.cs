using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Framework.Execution;

namespace Framework.Async;

/// <summary>
/// The one implementation of the result contract: completes exactly once with a value, an error or a cancellation,
/// wakes every blocked waiter, then runs the completion callbacks on the completing thread.
/// </summary>
public class AsyncResult : IAsyncResult, IPromise
{
    private static IAsyncResult? s_voidResult;

    private volatile bool _done;
    private object? _result;
    private Exception? _exception;
    private bool _cancelled;

    /// <summary>Guards completion and blocking waits; shared with the result's <see cref="Synchronizable"/>.</summary>
    protected readonly object Lock = new();

    /// <summary>Set by <see cref="Cancel"/> just before it completes the result as cancelled.</summary>
    protected volatile bool CancellationRequested;

    private Synchronizable? _synchronizable;
    private Callbackable? _callbackable;

    public AsyncResult() : this(false)
    {
    }

    public AsyncResult(bool cancelable)
    {
        Cancelable = cancelable;
    }

    /// <summary>Only cancelable results can be cancelled.</summary>
    public bool Cancelable { get; }

    /// <summary>Threads blocked on <see cref="Lock"/>; completion pulses only when some wait. Changed under <see cref="Lock"/>.</summary>
    internal int Waiters { get; set; }

    public virtual Exception? Exception => _exception;

    public virtual bool IsDone => _done;

    public virtual object? Result => _result;

    public virtual bool IsCancellationRequested => CancellationRequested;

    public virtual bool IsCancelled => _cancelled;

    [SuppressMessage("Usage", "CA2201:Do not raise reserved exception types", Justification = "A failure given as text has no kind of its own; the result carries it as a general error with that text.")]
    public virtual void SetException(string? error)
    {
        if (_done) return;
        SetException(new Exception(string.IsNullOrEmpty(error) ? "unknown error!" : error));
    }

    public virtual void SetException(Exception? exception)
    {
        lock (Lock)
        {
            if (_done) return;
            _exception = exception;
            Publish();
        }
        RaiseOnCallback();
    }

    public virtual void SetResult(object? result = null)
    {
        lock (Lock)
        {
            if (_done) return;
            _result = result;
            Publish();
        }
        RaiseOnCallback();
    }

    public virtual void SetCancelled() => CompleteCancelled();

    /// <summary>True for exactly one caller, and only when this call completed the result as cancelled.</summary>
    public virtual bool Cancel()
    {
        if (!Cancelable) return false;
        if (IsDone) return false;
        return CancelAsRequested();
    }

    /// <summary>
    /// Marks the cancellation as requested and completes the result as cancelled. True only when this call completed
    /// it: of cancels racing each other or a completion, at most one wins. It completes through the step that
    /// <see cref="SetCancelled"/> takes, not through that virtual call, because only the step can tell who completed.
    /// </summary>
    protected bool CancelAsRequested()
    {
        CancellationRequested = true;
        return CompleteCancelled();
    }

    /// <summary>Completes as cancelled when cancelable and still pending; true when this call completed the result.</summary>
    private bool CompleteCancelled()
    {
        lock (Lock)
        {
            if (!Cancelable || _done) return false;
            _cancelled = true;
            _exception = new OperationCanceledException("The operation was cancelled.");
            Publish();
        }
        RaiseOnCallback();
        return true;
    }

    /// <summary>Runs the registered completion callbacks; called once, after <see cref="Lock"/> was left.</summary>
    protected virtual void RaiseOnCallback()
    {
        _callbackable?.RaiseOnCallback();
    }

    public virtual ICallbackable Callbackable()
    {
        if (_callbackable != null) return _callbackable;
        lock (Lock)
        {
            return _callbackable ??= new Callbackable(this);
        }
    }

    public virtual ISynchronizable Synchronized()
    {
        if (_synchronizable != null) return _synchronizable;
        lock (Lock)
        {
            return _synchronizable ??= new Synchronizable(this, Lock);
        }
    }

    public virtual CustomYieldInstruction WaitForDone() => Executors.WaitWhile(() => !IsDone);

    /// <summary>A shared result that is already complete with no value.</summary>
    public static IAsyncResult Void()
    {
        if (s_voidResult != null) return s_voidResult;
        var result = new AsyncResult();
        result.SetResult(null);
        return Interlocked.CompareExchange(ref s_voidResult, result, null) ?? result;
    }

    /// <summary>A stored value read back as <typeparamref name="T"/>: the default when nothing is stored, a cast error when it is of another type.</summary>
    internal static T As<T>(object? value) => value == null ? default! : (T)value;

    // Called under Lock: marks the result done and wakes blocked waiters, if any.
    private void Publish()
    {
        _done = true;
        if (Waiters > 0) Monitor.PulseAll(Lock);
    }
}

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
