using Framework.Async;

namespace Framework.Assets.Pools;

/// <summary>Hands out objects that may have to be produced asynchronously, and takes them back.</summary>
public interface IAsyncPool<T>
{
    AsyncResult<T> Allocate();

    void Free(T obj);
}
