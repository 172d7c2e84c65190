using Engine.Core;
using Engine.Hosting;

namespace Framework.Execution;

/// <summary>
/// The coroutines running for one coroutine result. Handles are added on the main thread; a cancel may come from
/// any thread, so the list has a lock of its own, and the coroutines are stopped on the main thread.
/// </summary>
internal sealed class CoroutineList
{
    private readonly List<Coroutine> _coroutines = new();

    public IReadOnlyList<Coroutine> Snapshot()
    {
        lock (_coroutines) return _coroutines.ToArray();
    }

    public void Add(Coroutine coroutine)
    {
        ArgumentNullException.ThrowIfNull(coroutine);
        lock (_coroutines) _coroutines.Add(coroutine);
    }

    /// <summary>
    /// Cancels the owning result with <paramref name="cancel"/> and, when that call cancelled it, stops its
    /// coroutines; the one place where cancelling a coroutine result also ends the work running for it.
    /// </summary>
    public bool CancelAndStop(Func<bool> cancel)
    {
        if (!cancel()) return false;
        StopAll();
        return true;
    }

    private void StopAll()
    {
        var coroutines = Snapshot();
        if (coroutines.Count == 0) return;
        Executors.RunOnMainThread(() =>
        {
            var owner = CoroutineOwner.For(EngineLoop.Current);
            foreach (var coroutine in coroutines) owner.StopCoroutine(coroutine);
        });
    }
}
