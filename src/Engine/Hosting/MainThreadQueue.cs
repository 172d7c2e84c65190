using System.Collections.Concurrent;
using Engine.Core;

namespace Engine.Hosting;

/// <summary>Work posted from any thread, run on the main thread at the start of the next frame.</summary>
internal sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>True while posted work waits for the next frame.</summary>
    public bool HasWork => !_queue.IsEmpty;

    public void Drain()
    {
        var n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }
}
