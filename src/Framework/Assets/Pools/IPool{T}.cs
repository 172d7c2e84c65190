namespace Framework.Assets.Pools;

/// <summary>Hands out objects for reuse and takes them back.</summary>
public interface IPool<T>
{
    T Allocate();

    void Free(T obj);
}
