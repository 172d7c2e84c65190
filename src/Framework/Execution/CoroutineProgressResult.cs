using Engine.Core;
using Framework.Async;

namespace Framework.Execution;

/// <summary>A cancelable result of work done by coroutines, with progress of type <typeparamref name="TP"/>; cancelling it stops them on the main thread.</summary>
public class CoroutineProgressResult<TP> : ProgressResult<TP>, ICoroutineProgressPromise<TP>
{
    private readonly CoroutineList _coroutines = new();

    public CoroutineProgressResult() : base(true)
    {
    }

    /// <summary>The coroutines added so far.</summary>
    public IReadOnlyList<Coroutine> Coroutines => _coroutines.Snapshot();

    public void AddCoroutine(Coroutine coroutine) => _coroutines.Add(coroutine);

    public override bool Cancel() => _coroutines.CancelAndStop(base.Cancel);
}

/// <summary>A cancelable result of work done by coroutines, with progress of type <typeparamref name="TP"/> and a value of type <typeparamref name="TR"/>; cancelling it stops them on the main thread.</summary>
public class CoroutineProgressResult<TP, TR> : ProgressResult<TP, TR>, ICoroutineProgressPromise<TP, TR>
{
    private readonly CoroutineList _coroutines = new();

    public CoroutineProgressResult() : base(true)
    {
    }

    /// <summary>The coroutines added so far.</summary>
    public IReadOnlyList<Coroutine> Coroutines => _coroutines.Snapshot();

    public void AddCoroutine(Coroutine coroutine) => _coroutines.Add(coroutine);

    public override bool Cancel() => _coroutines.CancelAndStop(base.Cancel);
}
