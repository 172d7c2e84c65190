namespace Framework.Util;

/// <summary>
/// A one-to-one map searchable from both sides. A pair is only taken when neither side is already in use, so a
/// key and a value always find each other and nothing else.
/// </summary>
public class DoubleMap<K, V>
    where K : notnull
    where V : notnull
{
#pragma warning disable IDE1006 // names the design documents give these members
    private readonly Dictionary<K, V> kv;
    private readonly Dictionary<V, K> vk;
#pragma warning restore IDE1006

    public DoubleMap()
    {
        kv = new Dictionary<K, V>();
        vk = new Dictionary<V, K>();
    }

    public DoubleMap(int capacity)
    {
        kv = new Dictionary<K, V>(capacity);
        vk = new Dictionary<V, K>(capacity);
    }

    public List<K> Keys => new(kv.Keys);

    public List<V> Values => new(vk.Keys);

    public void ForEach(Action<K, V>? action)
    {
        if (action == null) return;
        foreach (var pair in kv) action(pair.Key, pair.Value);
    }

    /// <summary>Ignored when either side is null or already paired.</summary>
    public void Add(K key, V value)
    {
        if (key == null || value == null || kv.ContainsKey(key) || vk.ContainsKey(value)) return;
        kv.Add(key, value);
        vk.Add(value, key);
    }

    public V? GetValueByKey(K key) => key != null && kv.TryGetValue(key, out var value) ? value : default;

    public K? GetKeyByValue(V value) => value != null && vk.TryGetValue(value, out var key) ? key : default;

    public void RemoveByKey(K key)
    {
        if (key == null || !kv.Remove(key, out var value)) return;
        vk.Remove(value);
    }

    public void RemoveByValue(V value)
    {
        if (value == null || !vk.Remove(value, out var key)) return;
        kv.Remove(key);
    }

    public void Clear()
    {
        kv.Clear();
        vk.Clear();
    }

    public bool ContainsKey(K key) => key != null && kv.ContainsKey(key);

    public bool ContainsValue(V value) => value != null && vk.ContainsKey(value);

    /// <summary>True when each side is present, whether or not they are partners.</summary>
    public bool Contains(K key, V value) => ContainsKey(key) && ContainsValue(value);
}
