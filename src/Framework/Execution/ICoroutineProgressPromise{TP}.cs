using Framework.Async;

namespace Framework.Execution;

/// <summary>A coroutine-run promise that reports progress of type <typeparamref name="TP"/>.</summary>
public interface ICoroutineProgressPromise<TP> : ICoroutinePromise, IProgressPromise<TP>
{
}
