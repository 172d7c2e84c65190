using Framework.Async;

namespace Framework.Execution;

/// <summary>A coroutine-run promise that reports progress of type <typeparamref name="TP"/>.</summary>
public interface ICoroutineProgressPromise<TP> : ICoroutinePromise, IProgressPromise<TP>
{
}

/// <summary>A coroutine-run promise that reports progress of type <typeparamref name="TP"/> and has a value of type <typeparamref name="TR"/>.</summary>
public interface ICoroutineProgressPromise<TP, TR> : ICoroutineProgressPromise<TP>, IProgressPromise<TP, TR>
{
}
