using Framework.Async;

namespace Framework.Execution;

/// <summary>A coroutine-run promise with a value of type <typeparamref name="T"/>.</summary>
public interface ICoroutinePromise<T> : ICoroutinePromise, IPromise<T>
{
}
