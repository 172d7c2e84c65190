namespace Framework.Async;

/// <summary>
/// An ordered list of callbacks that keeps the first one inline: most results get exactly one callback, and
/// completing them must not allocate a list. Not thread-safe; its holder guards it with its own lock.
/// </summary>
internal struct CallbackList<TCallback> where TCallback : Delegate
{
    private TCallback? _first;
    private List<TCallback>? _more;

    public readonly bool IsEmpty => _first == null;

    public readonly int Count => _first == null ? 0 : 1 + (_more?.Count ?? 0);

    public readonly TCallback this[int index] => index == 0 ? _first! : _more![index - 1];

    public void Add(TCallback callback)
    {
        if (_first == null) _first = callback;
        else (_more ??= new List<TCallback>()).Add(callback);
    }

    /// <summary>Returns the registered callbacks and empties this list.</summary>
    public CallbackList<TCallback> TakeAll()
    {
        var all = this;
        this = default;
        return all;
    }
}
