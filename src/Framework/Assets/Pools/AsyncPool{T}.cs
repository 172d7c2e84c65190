/*
 * Keeps returned objects on a stack, so the one freed last is handed out first, and calls the
 * factory only when the stack is empty. Either way Allocate hangs Allocated on the result, which
 * passes the object to OnAlloc when the result's callback runs.
 */
using Framework.Async;

namespace Framework.Assets.Pools;

/// <summary>A pool whose new objects are produced asynchronously; a free object is handed out in a result already done. Main thread only.</summary>
public class AsyncPool<T> : IAsyncPool<T>, IDisposable
{
    public Func<AsyncResult<T>> Factory;
    public Stack<T> CacheStack = new();
    public Action<T>? OnAlloc;
    public Action<T>? OnFree;
    public Action<T>? OnDispose;

    public AsyncPool(Func<AsyncResult<T>> factory, Action<T>? onAlloc = null, Action<T>? onFree = null, Action<T>? onDispose = null)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Factory = factory;
        OnAlloc = onAlloc;
        OnFree = onFree;
        OnDispose = onDispose;
    }

    public virtual void Free(T obj)
    {
        // OnFree sees the object before it is on the stack; if it throws, the object is not taken
        // back.
        OnFree?.Invoke(obj);
        CacheStack.Push(obj);
    }

    public virtual AsyncResult<T> Allocate()
    {
        if (CacheStack.Count > 0)
        {
            var result = new AsyncResult<T>();
            result.Callbackable().OnCallback(Allocated);
            result.SetResult(CacheStack.Pop());
            return result;
        }
        var made = Factory();
        made.Callbackable().OnCallback(Allocated);
        return made;
    }

    public virtual void Dispose()
    {
        while (CacheStack.Count > 0)
        {
            // Popped first, so an object whose OnDispose throws is not offered again.
            var obj = CacheStack.Pop();
            OnDispose?.Invoke(obj);
        }
        GC.SuppressFinalize(this);
    }

    private void Allocated(IAsyncResult<T> result) => OnAlloc?.Invoke(result.Result);
}
