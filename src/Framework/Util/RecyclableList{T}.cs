using Framework.Assets.Pools;

namespace Framework.Util;

/// <summary>
/// A list that goes back to a shared pool when disposed instead of being left to the collector, for lists made and
/// dropped often. A list handed out by <see cref="Create"/> is empty. Disposing a list twice returns it once, so that
/// one list is never handed to two holders; the pool takes a lock of its own, so lists may be made and disposed on
/// any thread.
/// </summary>
public class RecyclableList<T> : List<T>, IDisposable
{
    private static Pool<RecyclableList<T>>? s_pool;
    private static readonly object PoolLock = new();

    // True while the list lies in the pool; guarded by PoolLock.
    private bool _pooled;

    /// <summary>Takes a list from the pool, which is made on first use holding one list.</summary>
    public static RecyclableList<T> Create()
    {
        lock (PoolLock)
        {
            s_pool ??= new Pool<RecyclableList<T>>(static () => new RecyclableList<T>(), 1);
            var list = s_pool.Allocate();
            list._pooled = false;
            // A holder that kept writing to its list after disposing it must not hand its items to the next one.
            list.Clear();
            return list;
        }
    }

    /// <summary>Empties the list and returns it to the pool.</summary>
    public void Dispose()
    {
        lock (PoolLock)
        {
            if (_pooled) return;
            Clear();
            _pooled = true;
            s_pool!.Free(this);
        }
        GC.SuppressFinalize(this);
    }
}
