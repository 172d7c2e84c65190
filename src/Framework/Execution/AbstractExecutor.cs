using Engine.Hosting;

namespace Framework.Execution;

/// <summary>
/// Base of the timer executors. Creating one on the engine's main thread makes sure the main-thread executor's
/// behaviour exists, kept across scene loads, before any task needs it.
/// </summary>
public abstract class AbstractExecutor
{
    protected AbstractExecutor()
    {
        if (EngineLoop.TryGetCurrent(out var loop) && loop.IsMainThread) CoroutineOwner.For(loop);
    }
}
