using Engine.Core;
using Framework.Async;

namespace Framework.Execution;

/// <summary>A cancelable result of work done by coroutines; cancelling it stops them on the main thread.</summary>
public class CoroutineResult : AsyncResult, ICoroutinePromise
{
    private readonly CoroutineList _coroutines = new();

    public CoroutineResult() : base(true)
    {
    }

    /// <summary>The coroutines added so far.</summary>
    public IReadOnlyList<Coroutine> Coroutines => _coroutines.Snapshot();

    public void AddCoroutine(Coroutine coroutine) => _coroutines.Add(coroutine);

    public override bool Cancel() => _coroutines.CancelAndStop(base.Cancel);
}

/// <summary>A cancelable result of work done by coroutines, with a value of type <typeparamref name="T"/>; cancelling it stops them on the main thread.</summary>
public class CoroutineResult<T> : AsyncResult<T>, ICoroutinePromise<T>
{
    private readonly CoroutineList _coroutines = new();

    public CoroutineResult() : base(true)
    {
    }

    /// <summary>The coroutines added so far.</summary>
    public IReadOnlyList<Coroutine> Coroutines => _coroutines.Snapshot();

    public void AddCoroutine(Coroutine coroutine) => _coroutines.Add(coroutine);

    public override bool Cancel() => _coroutines.CancelAndStop(base.Cancel);
}
