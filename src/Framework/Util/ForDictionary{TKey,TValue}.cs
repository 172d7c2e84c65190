using System.Collections;

namespace Framework.Util;

/// <summary>
/// A dictionary whose entries are visited by index in insertion order through the <c>Foreach</c> family. It
/// refuses to be enumerated: visiting by index lets a visit append entries (they are visited too) where an
/// enumerator would fail, and the refusal keeps callers from silently losing the order.
/// </summary>
public class ForDictionary<TKey, TValue> : IDictionary<TKey, TValue>
    where TKey : notnull
{
    private const string EnumerationRefused = "使用For来代替";

#pragma warning disable IDE1006 // names the design documents give these members
    private readonly Dictionary<TKey, TValue> dic;
    private readonly List<TKey> keyList;
#pragma warning restore IDE1006

    public ForDictionary()
    {
        dic = new Dictionary<TKey, TValue>();
        keyList = new List<TKey>();
    }

    public ForDictionary(int capacity)
    {
        dic = new Dictionary<TKey, TValue>(capacity);
        keyList = new List<TKey>(capacity);
    }

    /// <summary>A copy with the same entries, keys in the same order.</summary>
    public ForDictionary(ForDictionary<TKey, TValue> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        dic = new Dictionary<TKey, TValue>(other.dic);
        keyList = new List<TKey>(other.keyList);
    }

    public int Count => dic.Count;

    public bool IsReadOnly => false;

    public Dictionary<TKey, TValue>.KeyCollection Keys => dic.Keys;

    public Dictionary<TKey, TValue>.ValueCollection Values => dic.Values;

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => dic.Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => dic.Values;

    /// <summary>Writing upserts: a new key goes to the end of the order, an existing one keeps its place.</summary>
    public TValue this[TKey key]
    {
        get => dic[key];
        set => Add(key, value);
    }

    public void Add(TKey key, TValue value)
    {
        if (!dic.ContainsKey(key)) keyList.Add(key);
        dic[key] = value;
    }

    public bool ContainsKey(TKey key) => dic.ContainsKey(key);

    public bool TryGetValue(TKey key, out TValue value) => dic.TryGetValue(key, out value!);

    /// <summary>Removes the entry; a missing key fails with a <see cref="KeyNotFoundException"/> naming it.</summary>
    public bool Remove(TKey key)
    {
        if (!dic.Remove(key)) throw new KeyNotFoundException(string.Format("not exist key :{0}", key));
        keyList.Remove(key);
        return true;
    }

    public void Clear()
    {
        dic.Clear();
        keyList.Clear();
    }

    public void Foreach(Action<TKey, TValue> action)
    {
        for (var i = 0; i < keyList.Count; i++)
        {
            var key = keyList[i];
            action(key, dic[key]);
        }
    }

    /// <summary>Stops after the first call that returns true.</summary>
    public void Foreach(Func<TKey, TValue, bool> action)
    {
        for (var i = 0; i < keyList.Count; i++)
        {
            var key = keyList[i];
            if (action(key, dic[key])) return;
        }
    }

    public void ForeachKey(Action<TKey> action)
    {
        for (var i = 0; i < keyList.Count; i++) action(keyList[i]);
    }

    /// <summary>Stops after the first call that returns true.</summary>
    public void ForeachKey(Func<TKey, bool> action)
    {
        for (var i = 0; i < keyList.Count; i++)
            if (action(keyList[i])) return;
    }

    public void ForeachValue(Action<TValue> action)
    {
        for (var i = 0; i < keyList.Count; i++) action(dic[keyList[i]]);
    }

    /// <summary>Stops after the first call that returns true.</summary>
    public void ForeachValue(Func<TValue, bool> action)
    {
        for (var i = 0; i < keyList.Count; i++)
            if (action(dic[keyList[i]])) return;
    }

    /// <summary>A key already present fails with the dictionary's duplicate-key error and changes nothing.</summary>
    void ICollection<KeyValuePair<TKey, TValue>>.Add(KeyValuePair<TKey, TValue> item)
    {
        ((ICollection<KeyValuePair<TKey, TValue>>)dic).Add(item);
        keyList.Add(item.Key);
    }

    bool ICollection<KeyValuePair<TKey, TValue>>.Contains(KeyValuePair<TKey, TValue> item)
        => ((ICollection<KeyValuePair<TKey, TValue>>)dic).Contains(item);

    /// <summary>Removes the entry only when both key and value match.</summary>
    bool ICollection<KeyValuePair<TKey, TValue>>.Remove(KeyValuePair<TKey, TValue> item)
    {
        if (!((ICollection<KeyValuePair<TKey, TValue>>)dic).Remove(item)) return false;
        keyList.Remove(item.Key);
        return true;
    }

    /// <summary>Copies the entries in insertion order.</summary>
    void ICollection<KeyValuePair<TKey, TValue>>.CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(arrayIndex);
        if (array.Length - arrayIndex < keyList.Count)
            throw new ArgumentException($"The array has room for {array.Length - arrayIndex} entries from index {arrayIndex}; {keyList.Count} are needed.", nameof(array));
        for (var i = 0; i < keyList.Count; i++)
        {
            var key = keyList[i];
            array[arrayIndex + i] = new KeyValuePair<TKey, TValue>(key, dic[key]);
        }
    }

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => throw new NotSupportedException(EnumerationRefused);

    IEnumerator IEnumerable.GetEnumerator() => throw new NotSupportedException(EnumerationRefused);
}
