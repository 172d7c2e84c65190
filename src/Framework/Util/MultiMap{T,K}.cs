namespace Framework.Util;

/// <summary>
/// A sorted one-to-many map: each key holds the list of its values in the order they were added. A key whose
/// list runs empty is dropped, so every key present has at least one value.
/// </summary>
public class MultiMap<T, K> : SortedDictionary<T, List<K>>
    where T : notnull
{
    /// <summary>What the indexer gives for a key that is absent; shared, so callers must not change it.</summary>
    public static readonly List<K> Empty = new();

    public new List<K> this[T t] => TryGetValue(t, out var list) ? list : Empty;

    public void Add(T t, K k)
    {
        if (!TryGetValue(t, out var list))
        {
            list = new List<K>();
            base[t] = list;
        }
        list.Add(k);
    }

    public bool Remove(T t, K k)
    {
        if (!TryGetValue(t, out var list) || !list.Remove(k)) return false;
        if (list.Count == 0) Remove(t);
        return true;
    }

    public K[] GetAll(T t) => TryGetValue(t, out var list) ? list.ToArray() : Array.Empty<K>();

    public K? GetOne(T t) => TryGetValue(t, out var list) && list.Count > 0 ? list[0] : default;

    public bool Contains(T t, K k) => TryGetValue(t, out var list) && list.Contains(k);
}
