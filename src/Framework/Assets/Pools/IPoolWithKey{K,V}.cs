namespace Framework.Assets.Pools;

/// <summary>Hands out objects of a kind named by a key and takes them back under that key.</summary>
public interface IPoolWithKey<K, V>
{
    V Allocate(K key);

    void Free(K key, V obj);
}
