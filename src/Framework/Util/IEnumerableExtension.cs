using Engine.Core;

namespace Framework.Util;

/// <summary>Visiting, copying, merging and weighted random choice over arrays, lists, sequences and dictionaries.</summary>
public static class IEnumerableExtension
{
    private const string PowerRangeError = "权值范围计算错误！";

    public static T[] ForEach<T>(this T[] array, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in array) action(item);
        return array;
    }

    public static IEnumerable<T> ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in sequence) action(item);
        return sequence;
    }

    public static List<T> ForEach<T>(this List<T> list, Action<int, T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (var i = 0; i < list.Count; i++) action(i, list[i]);
        return list;
    }

    public static Dictionary<K, V> ForEach<K, V>(this Dictionary<K, V> dictionary, Action<K, V> action)
        where K : notnull
    {
        ArgumentNullException.ThrowIfNull(action);
        foreach (var pair in dictionary) action(pair.Key, pair.Value);
        return dictionary;
    }

    public static List<T> ForEachReverse<T>(this List<T> list, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (var i = list.Count - 1; i >= 0; i--) action(list[i]);
        return list;
    }

    public static List<T> ForEachReverse<T>(this List<T> list, Action<T, int> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (var i = list.Count - 1; i >= 0; i--) action(list[i], i);
        return list;
    }

    /// <summary><paramref name="selfArray"/> followed by <paramref name="plusArray"/>, stored back into <paramref name="selfArray"/>.</summary>
    public static T[] AddRange<T>(this T[] arr, ref T[] selfArray, T[] plusArray)
    {
        var joined = new T[selfArray.Length + plusArray.Length];
        selfArray.CopyTo(joined, 0);
        plusArray.CopyTo(joined, selfArray.Length);
        selfArray = joined;
        return joined;
    }

    /// <summary>
    /// <paramref name="slefArray"/> becomes <paramref name="arr"/> without the run of <paramref name="length"/> elements at
    /// <paramref name="startIndex"/> (-1: the last ones); a run that does not fit leaves it unset (null).
    /// </summary>
    public static T[] SubRange<T>(this T[] arr, out T[]? slefArray, int length, int startIndex = -1)
    {
        slefArray = null;
        if (startIndex == -1) startIndex = arr.Length - length;
        if (length < 0 || startIndex < 0 || startIndex + length > arr.Length) return arr;
        var rest = new T[arr.Length - length];
        Array.Copy(arr, 0, rest, 0, startIndex);
        Array.Copy(arr, startIndex + length, rest, startIndex, arr.Length - startIndex - length);
        slefArray = rest;
        return arr;
    }

    public static bool Contains<T>(this T[] array, T val) => Array.IndexOf(array, val) >= 0;

    public static T GetRandomItem<T>(this T[] array) => array[Random.Shared.Next(array.Length)];

    public static T GetRandomItem<T>(this List<T> list) => list[Random.Shared.Next(list.Count)];

    public static int GetRandomIndex<T>(this ICollection<T> collection) => Random.Shared.Next(collection.Count);

    /// <summary>An index chosen with probability power / total; -1 (and an engine console error) when there is nothing to choose.</summary>
    public static int GetRandomWithPower(this List<int> powers)
    {
        var sum = 0;
        foreach (var p in powers) sum += p;
        return IndexForDraw(powers, sum > 0 ? Random.Shared.Next(sum) : 0);
    }

    /// <summary>The key at the weighted index of the powers, taken in the dictionary's order; the default key when none.</summary>
    public static K? GetRandomWithPower<K>(this Dictionary<K, int> powersDict)
        where K : notnull
    {
        var sum = 0;
        foreach (var pair in powersDict) sum += pair.Value;
        var r = sum > 0 ? Random.Shared.Next(sum) : 0;
        var lower = 0;
        foreach (var pair in powersDict)
        {
            if (r >= lower && r < lower + pair.Value) return pair.Key;
            lower += pair.Value;
        }
        Debug.LogError(PowerRangeError);
        return default;
    }

    /// <summary>The index whose running range covers the draw <paramref name="r"/>, 0 ≤ r &lt; total.</summary>
    internal static int IndexForDraw(List<int> powers, int r)
    {
        var lower = 0;
        for (var i = 0; i < powers.Count; i++)
        {
            if (r >= lower && r < lower + powers[i]) return i;
            lower += powers[i];
        }
        Debug.LogError(PowerRangeError);
        return -1;
    }

    /// <summary>
    /// <paramref name="to"/> = the elements from <paramref name="begin"/> up to <paramref name="end"/> (exclusive), both
    /// clamped to the list; <paramref name="end"/> -1 means the end of the list.
    /// </summary>
    public static List<T> CopyTo<T>(this List<T> from, out List<T> to, int begin = 0, int end = -1)
    {
        var (first, last) = Span(from.Count, begin, end);
        to = new List<T>(Math.Max(0, last - first));
        for (var i = first; i < last; i++) to.Add(from[i]);
        return from;
    }

    /// <summary>The same as <see cref="CopyTo{T}(List{T}, out List{T}, int, int)"/>, each element cast to <typeparamref name="TTo"/>; an element of another type becomes the default.</summary>
    public static List<TFrom> CopyTo<TFrom, TTo>(this List<TFrom> from, out List<TTo?> to, int begin = 0, int end = -1)
    {
        var (first, last) = Span(from.Count, begin, end);
        to = new List<TTo?>(Math.Max(0, last - first));
        for (var i = first; i < last; i++) to.Add(from[i] is TTo item ? item : default);
        return from;
    }

    public static T[] ToArraySavely<T>(this List<T> list)
    {
        var array = new T[list.Count];
        for (var i = 0; i < list.Count; i++) array[i] = list[i];
        return array;
    }

    public static T? TryGet<T>(this List<T> list, int index) => index >= 0 && index < list.Count ? list[index] : default;

    public static bool TryAdd<T>(this List<T> list, T value)
    {
        if (list.Contains(value)) return false;
        list.Add(value);
        return true;
    }

    public static bool TryRemove<T>(this List<T> list, T value) => list.Remove(value);

    /// <summary>
    /// All entries in one dictionary. An entry repeated with the same value is kept once; the same key with another
    /// value fails with an <see cref="ArgumentException"/> naming the key.
    /// </summary>
    public static Dictionary<K, V> Merge<K, V>(this Dictionary<K, V> dictionary, params Dictionary<K, V>[] dictionaries)
        where K : notnull
    {
        var merged = new Dictionary<K, V>(dictionary);
        foreach (var other in dictionaries)
        {
            foreach (var pair in other)
            {
                if (!merged.TryGetValue(pair.Key, out var existing))
                {
                    merged.Add(pair.Key, pair.Value);
                    continue;
                }
                if (!EqualityComparer<V>.Default.Equals(existing, pair.Value))
                    throw new ArgumentException($"An item with the same key has already been added. Key: {pair.Key} (values '{existing}' and '{pair.Value}').", nameof(dictionaries));
            }
        }
        return merged;
    }

    /// <summary>Copies every entry of <paramref name="addInDict"/>; a key already present is overwritten only when <paramref name="isOverride"/>.</summary>
    public static Dictionary<K, V> AddRange<K, V>(this Dictionary<K, V> dict, Dictionary<K, V> addInDict, bool isOverride = false)
        where K : notnull
    {
        foreach (var pair in addInDict)
        {
            if (dict.ContainsKey(pair.Key) && !isOverride) continue;
            dict[pair.Key] = pair.Value;
        }
        return dict;
    }

    private static (int First, int Last) Span(int count, int begin, int end)
    {
        var first = Math.Clamp(begin, 0, count);
        var last = end == -1 || end > count ? count : Math.Max(end, 0);
        return (first, last);
    }
}
