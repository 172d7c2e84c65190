namespace Framework.Assets.Pools;

/// <summary>A stack of free objects with a factory for when it runs dry. Not thread-safe: main thread only.</summary>
public class Pool<T> : IPool<T>, IDisposable
{
    public Func<T> Factory;
    public Stack<T> CacheStack = new();
    public Action<T>? OnAlloc;
    public Action<T>? OnFree;
    public Action<T>? OnDispose;
    public int InitCount;

    public Pool(Func<T> factory, int initCount = 1, Action<T>? onAlloc = null, Action<T>? onFree = null, Action<T>? onDispose = null)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Factory = factory;
        InitCount = initCount;
        OnAlloc = onAlloc;
        OnFree = onFree;
        OnDispose = onDispose;
        Init();
    }

    /// <summary>Fills the pool through the virtual <see cref="Free"/>, so that a subclass's return handling applies to the first objects too.</summary>
    public void Init()
    {
        for (var i = 0; i < InitCount; i++) Free(Factory());
    }

    public virtual void Free(T obj)
    {
        OnFree?.Invoke(obj);
        CacheStack.Push(obj);
    }

    public virtual T Allocate()
    {
        var obj = CacheStack.Count > 0 ? CacheStack.Pop() : Factory();
        OnAlloc?.Invoke(obj);
        return obj;
    }

    /// <summary>Disposes the free objects only; objects handed out stay with their holders.</summary>
    public virtual void Dispose()
    {
        while (CacheStack.Count > 0)
        {
            var obj = CacheStack.Pop();
            OnDispose?.Invoke(obj);
        }
        GC.SuppressFinalize(this);
    }
}
