using Engine.Core;
using Framework.Async;

namespace Framework.Execution;

/// <summary>A promise that knows the coroutines running for it, so that cancelling it can stop them.</summary>
public interface ICoroutinePromise : IPromise
{
    void AddCoroutine(Coroutine coroutine);
}

/// <summary>A coroutine-run promise with a value of type <typeparamref name="T"/>.</summary>
public interface ICoroutinePromise<T> : ICoroutinePromise, IPromise<T>
{
}
