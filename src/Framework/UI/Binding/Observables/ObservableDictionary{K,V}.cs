/*
 * Wraps a plain dictionary so that writes made through the wrapper raise events. The indexer and
 * both Add overloads meet in Insert, which, like Remove, Clear and AddRange, changes the inner
 * dictionary first and then calls OnCollectionChanged, so listeners see the content after the
 * change. Typed reads go straight to the inner dictionary. The non-generic IDictionary writes
 * check and cast their arguments, then take the same typed path and notify as well. AddRange and
 * InitValueWithoutCb can swap the inner dictionary, so a reference taken from it earlier may no
 * longer be the current one.
 */
using System.Collections;

namespace Framework.UI.Binding.Observables;

/// <summary>
/// A key/value map that reports additions, replacements, removals and resets with the new and the old pair,
/// first to its per-change listeners and then to its whole-dictionary listeners. An absent pair is the default
/// pair. Used from the main thread; it takes no lock.
/// </summary>
public class ObservableDictionary<K, V> : IDictionary<K, V>, IDictionary, IObservable where K : notnull
{
    private const string DuplicateKey = "An item with the same key has already been added.";

    public ObservableDictionary()
    {
        Dictionary = new Dictionary<K, V>();
    }

    /// <summary>
    /// Copies the entries, so later additions to the argument do not show here; keys are compared
    /// with the default comparer, whatever the argument used.
    /// </summary>
    public ObservableDictionary(IDictionary<K, V> dictionary)
    {
        Dictionary = new Dictionary<K, V>(dictionary);
    }

    public ObservableDictionary(IEqualityComparer<K>? comparer)
    {
        Dictionary = new Dictionary<K, V>(comparer);
    }

    public ObservableDictionary(int capacity)
    {
        Dictionary = new Dictionary<K, V>(capacity);
    }

    /// <summary>
    /// Keys that differ in the source but are equal under the given comparer, such as "a" and "A"
    /// when case is ignored, make the copy throw an ArgumentException.
    /// </summary>
    public ObservableDictionary(IDictionary<K, V> dictionary, IEqualityComparer<K>? comparer)
    {
        Dictionary = new Dictionary<K, V>(dictionary, comparer);
    }

    public ObservableDictionary(int capacity, IEqualityComparer<K>? comparer)
    {
        Dictionary = new Dictionary<K, V>(capacity, comparer);
    }

    /// <summary>
    /// Arguments are the action, the new pair and the old pair. Add fills only the new one, Remove
    /// only the old one, Replace both and Reset neither.
    /// </summary>
    public event Action<NotifyCollectionChangedAction, KeyValuePair<K, V>, KeyValuePair<K, V>>? CollectionChanged;

    /// <summary>
    /// Hands over the live inner dictionary, not a copy; a listener that keeps it sees later
    /// changes too.
    /// </summary>
    public event Action<Dictionary<K, V>>? dicChanged;

    public Dictionary<K, V> Dictionary { get; protected set; }

    /// <summary>A missing key reads as the default value.</summary>
    public V this[K key]
    {
        // A missing key and a stored default look the same here, for example 0 for an int value;
        // TryGetValue tells them apart.
        get => Dictionary.TryGetValue(key, out var value) ? value : default!;
        set => Insert(key, value, false);
    }

    public ICollection<K> Keys => Dictionary.Keys;

    public ICollection<V> Values => Dictionary.Values;

    public int Count => Dictionary.Count;

    public bool IsReadOnly => ((ICollection<KeyValuePair<K, V>>)Dictionary).IsReadOnly;

    public void Add(K key, V value) => Insert(key, value, true);

    public void Add(KeyValuePair<K, V> item) => Insert(item.Key, item.Value, true);

    public bool Remove(K key)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        // This overload hands back the removed value, which the notification needs as its old
        // pair.
        if (!Dictionary.Remove(key, out var value)) return false;
        OnCollectionChanged(NotifyCollectionChangedAction.Remove, default, new KeyValuePair<K, V>(key, value));
        return true;
    }

    /// <summary>Removes by the pair's key alone; its value is not compared.</summary>
    public bool Remove(KeyValuePair<K, V> item) => Remove(item.Key);

    /// <summary>Empties a non-empty dictionary and reports a reset; an empty one is left alone.</summary>
    public void Clear()
    {
        if (Dictionary.Count == 0) return;
        Dictionary.Clear();
        OnCollectionChanged(NotifyCollectionChangedAction.Reset, default, default);
    }

    /// <summary>
    /// Adds every entry, failing before any is added when a key is already present, then reports one
    /// <see cref="NotifyCollectionChangedAction.Add"/> per entry. Into an empty dictionary the entries arrive as a
    /// new inner dictionary.
    /// </summary>
    public void AddRange(IDictionary<K, V> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (items.Count == 0) return;
        if (Dictionary.Count > 0)
        {
            // All keys are checked before the first one is added, so a clash with a present key
            // leaves the content unchanged and nothing is reported.
            foreach (var key in items.Keys)
                if (Dictionary.ContainsKey(key)) throw new ArgumentException(DuplicateKey);
            foreach (var pair in items) Dictionary.Add(pair.Key, pair.Value);
        }
        else
        {
            Dictionary = new Dictionary<K, V>(items);
        }
        // Reporting starts once all entries are in: adding three to an empty dictionary, the first
        // Add already finds a Count of 3. The whole-dictionary listeners are called three times as
        // well.
        foreach (var pair in items) OnCollectionChanged(NotifyCollectionChangedAction.Add, pair, default);
    }

    public bool TryGetValue(K key, out V value) => Dictionary.TryGetValue(key, out value!);

    public bool ContainsKey(K key) => Dictionary.ContainsKey(key);

    /// <summary>
    /// Compares the value as well as the key, unlike removal by pair.
    /// </summary>
    public bool Contains(KeyValuePair<K, V> item) => ((ICollection<KeyValuePair<K, V>>)Dictionary).Contains(item);

    public void CopyTo(KeyValuePair<K, V>[] array, int arrayIndex) => ((ICollection<KeyValuePair<K, V>>)Dictionary).CopyTo(array, arrayIndex);

    /// <summary>
    /// A foreach over this class picks this overload and its struct enumerator; the interface
    /// versions box it.
    /// </summary>
    public Dictionary<K, V>.Enumerator GetEnumerator() => Dictionary.GetEnumerator();

    IEnumerator<KeyValuePair<K, V>> IEnumerable<KeyValuePair<K, V>>.GetEnumerator() => Dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => Dictionary.GetEnumerator();

    public void AddListener(Action<NotifyCollectionChangedAction, KeyValuePair<K, V>, KeyValuePair<K, V>> callback) => CollectionChanged += callback;

    public void RemoveListener(Action<NotifyCollectionChangedAction, KeyValuePair<K, V>, KeyValuePair<K, V>> callback) => CollectionChanged -= callback;

    public void AddListener(Action<Dictionary<K, V>> callback) => dicChanged += callback;

    public void RemoveListener(Action<Dictionary<K, V>> callback) => dicChanged -= callback;

    public void ClearListener()
    {
        CollectionChanged = null;
        dicChanged = null;
    }

    /// <summary>The inner dictionary itself: changes made through it are not reported.</summary>
    public static implicit operator Dictionary<K, V>(ObservableDictionary<K, V> dictionary) => dictionary.Dictionary;

    /// <summary>Stores a value: a present key fails when adding, is left alone when the value is equal, and is replaced otherwise.</summary>
    protected virtual void Insert(K key, V value, bool add)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        if (Dictionary.TryGetValue(key, out var old))
        {
            if (add) throw new ArgumentException(DuplicateKey);
            // Equality decides, so writing 5 over 5 is silent, and so is storing the same object
            // again after changing its insides.
            if (EqualityComparer<V>.Default.Equals(old, value)) return;
            Dictionary[key] = value;
            OnCollectionChanged(NotifyCollectionChangedAction.Replace, new KeyValuePair<K, V>(key, value), new KeyValuePair<K, V>(key, old));
            return;
        }
        Dictionary[key] = value;
        OnCollectionChanged(NotifyCollectionChangedAction.Add, new KeyValuePair<K, V>(key, value), default);
    }

    protected void OnCollectionChanged(NotifyCollectionChangedAction action, KeyValuePair<K, V> newItem, KeyValuePair<K, V> oldItem)
    {
        CollectionChanged?.Invoke(action, newItem, oldItem);
        // Runs after the per-change listeners, so if one of them changed the entries, this call
        // already shows that later state. An exception from a listener skips those after it, but
        // the change stays made.
        dicChanged?.Invoke(Dictionary);
    }

    private static K KeyOf(object key) => key is K typed ? typed : throw new InvalidCastException($"The key '{key}' is not a {typeof(K).Name}.");

    private static V ValueOf(object? value)
    {
        if (value is V typed) return typed;
        // Null passes only where V can hold it: accepted for string or int?, refused for int.
        if (value is null && default(V) is null) return default!;
        throw new InvalidCastException($"The value '{value ?? "null"}' is not a {typeof(V).Name}.");
    }

    object? IDictionary.this[object key]
    {
        // A missing key gives the boxed default, such as 0 for int, not null; a key of the wrong
        // type throws.
        get => this[KeyOf(key)];
        set => this[KeyOf(key)] = ValueOf(value);
    }

    ICollection IDictionary.Keys => Dictionary.Keys;

    ICollection IDictionary.Values => Dictionary.Values;

    bool IDictionary.IsFixedSize => ((IDictionary)Dictionary).IsFixedSize;

    bool IDictionary.IsReadOnly => ((IDictionary)Dictionary).IsReadOnly;

    bool ICollection.IsSynchronized => ((ICollection)Dictionary).IsSynchronized;

    object ICollection.SyncRoot => ((ICollection)Dictionary).SyncRoot;

    void IDictionary.Add(object key, object? value) => Add(KeyOf(key), ValueOf(value));

    /// <summary>
    /// A key of another type simply counts as absent here, where the other keyed members throw
    /// through KeyOf.
    /// </summary>
    bool IDictionary.Contains(object key) => key is K typed && Dictionary.ContainsKey(typed);

    void IDictionary.Remove(object key) => Remove(KeyOf(key));

    IDictionaryEnumerator IDictionary.GetEnumerator() => ((IDictionary)Dictionary).GetEnumerator();

    void ICollection.CopyTo(Array array, int index) => ((ICollection)Dictionary).CopyTo(array, index);

    void IObservable.AddListener(Action<object> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // The lambda is a new delegate that RemoveListener cannot match with the callback, so
        // ClearListener is what drops it.
        dicChanged += dictionary => callback(dictionary);
    }

    object IObservable.RawValue => Dictionary;

    Type IObservable.RawType => Dictionary.GetType();

    /// <summary>
    /// Takes over the passed object itself without copying it; null or another type throws and
    /// keeps the old content. Listeners stay registered.
    /// </summary>
    void IObservable.InitValueWithoutCb(object value) =>
        Dictionary = value as Dictionary<K, V> ?? throw new InvalidCastException($"ObservableDictionary<{typeof(K).Name}, {typeof(V).Name}> needs a Dictionary<{typeof(K).Name}, {typeof(V).Name}>, not {value?.GetType().Name ?? "null"}.");

    void IObservable.ForceTrigger() => throw new NotSupportedException("Dic not support force trigger");
}
