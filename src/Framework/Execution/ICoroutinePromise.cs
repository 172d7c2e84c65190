using Engine.Core;
using Framework.Async;

namespace Framework.Execution;

/// <summary>A promise that knows the coroutines running for it, so that cancelling it can stop them.</summary>
public interface ICoroutinePromise : IPromise
{
    void AddCoroutine(Coroutine coroutine);
}
