namespace Framework.Assets.Pools;

/// <summary>One stack of free objects per key, with a factory that makes an object for a key. Main thread only.</summary>
public class PoolWithKey<K, V> : IPoolWithKey<K, V>, IDisposable where K : notnull
{
    public Func<K, V> Factory;
    public Dictionary<K, Stack<V>> CacheStack = new();
    public Action<V>? OnAlloc;
    public Action<V>? OnFree;
    public Action<V>? OnDispose;

    public PoolWithKey(Func<K, V> factory, Action<V>? onAlloc = null, Action<V>? onFree = null, Action<V>? onDispose = null)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Factory = factory;
        OnAlloc = onAlloc;
        OnFree = onFree;
        OnDispose = onDispose;
    }

    public virtual void Dispose()
    {
        foreach (var stack in CacheStack.Values)
        {
            while (stack.Count > 0)
            {
                var obj = stack.Pop();
                OnDispose?.Invoke(obj);
            }
        }
        CacheStack.Clear();
        GC.SuppressFinalize(this);
    }

    public virtual V Allocate(K key)
    {
        var stack = StackOf(key);
        var obj = stack.Count > 0 ? stack.Pop() : Factory(key);
        OnAlloc?.Invoke(obj);
        return obj;
    }

    /// <summary>Takes the object back under its key; a key never allocated gets its stack here, so the object is not lost.</summary>
    public virtual void Free(K key, V obj)
    {
        OnFree?.Invoke(obj);
        StackOf(key).Push(obj);
    }

    private Stack<V> StackOf(K key)
    {
        if (!CacheStack.TryGetValue(key, out var stack))
        {
            stack = new Stack<V>();
            CacheStack[key] = stack;
        }
        return stack;
    }
}
