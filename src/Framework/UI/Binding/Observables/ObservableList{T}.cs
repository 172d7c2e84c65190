using System.Collections;

namespace Framework.UI.Binding.Observables;

/// <summary>
/// A list that reports every insertion, removal, replacement and reset, first to its per-change listeners and
/// then to its whole-list listeners. Each change and its notification run under one re-entrant lock, so a
/// listener may change the same list again from inside a notification; reads take no lock.
/// </summary>
public class ObservableList<T> : IList<T>, IObservable
{
    private readonly Lock _locker = new();
    private List<T> _items;

    public ObservableList()
    {
        _items = new List<T>();
    }

    public ObservableList(int capacity)
    {
        _items = new List<T>(capacity);
    }

    public ObservableList(IEnumerable<T> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        _items = new List<T>(collection);
    }

    public ObservableList(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        _items = new List<T>(list);
    }

    public event Action<NotifyCollectionChangedAction, T, int>? CollectionChanged;

    public event Action<List<T>>? ListUpdateChanged;

    public int Count => _items.Count;

    public bool IsReadOnly => false;

    public T this[int index]
    {
        get => _items[index];
        set => SetItem(index, value);
    }

    public int IndexOf(T item) => _items.IndexOf(item);

    public bool Contains(T item) => _items.Contains(item);

    public void CopyTo(T[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    public void Add(T item) => AddItem(item);

    public void Insert(int index, T item) => InsertItem(index, item);

    public void RemoveAt(int index) => RemoveItem(index);

    /// <summary>Removes the first equal item; an item that is not in the list is an out-of-range error.</summary>
    public bool Remove(T item)
    {
        RemoveItem(item);
        return true;
    }

    /// <summary>Empties the list and reports <see cref="NotifyCollectionChangedAction.Reset"/> with the former count, also when it was empty.</summary>
    public void Clear() => ClearItems();

    public void AddListener(Action<NotifyCollectionChangedAction, T, int> callback) => CollectionChanged += callback;

    public void RemoveListener(Action<NotifyCollectionChangedAction, T, int> callback) => CollectionChanged -= callback;

    public void AddListener(Action<List<T>> callback) => ListUpdateChanged += callback;

    public void RemoveListener(Action<List<T>> callback) => ListUpdateChanged -= callback;

    public void ClearListener()
    {
        CollectionChanged = null;
        ListUpdateChanged = null;
    }

    /// <summary>The inner list itself: changes made through it are not reported.</summary>
    public static implicit operator List<T>(ObservableList<T> list) => list._items;

    protected virtual void AddItem(T item)
    {
        lock (_locker)
        {
            _items.Add(item);
            OnCollectionChanged(NotifyCollectionChangedAction.Add, item, _items.Count - 1);
        }
    }

    protected virtual void InsertItem(int index, T item)
    {
        lock (_locker)
        {
            _items.Insert(index, item);
            OnCollectionChanged(NotifyCollectionChangedAction.Add, item, index);
        }
    }

    /// <summary>Listeners are told before the item goes, so they still find it at the reported index.</summary>
    protected virtual void RemoveItem(int index)
    {
        lock (_locker)
        {
            var item = _items[index];
            OnCollectionChanged(NotifyCollectionChangedAction.Remove, item, index);
            _items.RemoveAt(index);
        }
    }

    protected virtual void RemoveItem(T item)
    {
        lock (_locker)
        {
            RemoveItem(_items.IndexOf(item));
        }
    }

    protected virtual void SetItem(int index, T item)
    {
        lock (_locker)
        {
            _items[index] = item;
            OnCollectionChanged(NotifyCollectionChangedAction.Replace, item, index);
        }
    }

    protected virtual void ClearItems()
    {
        lock (_locker)
        {
            var count = _items.Count;
            _items.Clear();
            OnCollectionChanged(NotifyCollectionChangedAction.Reset, default!, count);
        }
    }

    protected void OnCollectionChanged(NotifyCollectionChangedAction action, T item, int index)
    {
        CollectionChanged?.Invoke(action, item, index);
        ListUpdateChanged?.Invoke(_items);
    }

    void IObservable.AddListener(Action<object> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ListUpdateChanged += list => callback(list);
    }

    object IObservable.RawValue => _items;

    Type IObservable.RawType => _items.GetType();

    void IObservable.InitValueWithoutCb(object value) =>
        _items = value as List<T> ?? throw new InvalidCastException($"ObservableList<{typeof(T).Name}> needs a List<{typeof(T).Name}>, not {value?.GetType().Name ?? "null"}.");

    void IObservable.ForceTrigger() => throw new NotSupportedException("List not support force trigger");
}
