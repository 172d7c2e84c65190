namespace Framework.Async;

/// <summary>
/// An ordered list of callbacks that keeps the first one inline: most results get exactly one callback, and
/// completing them must not allocate a list. Not thread-safe; its holder guards it with its own lock.
/// </summary>
internal struct CallbackList<TArg>
{
    private Action<TArg>? _first;
    private List<Action<TArg>>? _more;

    public readonly bool IsEmpty => _first == null;

    public readonly int Count => _first == null ? 0 : 1 + (_more?.Count ?? 0);

    public readonly Action<TArg> this[int index] => index == 0 ? _first! : _more![index - 1];

    public void Add(Action<TArg> callback)
    {
        if (_first == null) _first = callback;
        else (_more ??= new List<Action<TArg>>()).Add(callback);
    }

    /// <summary>Returns the registered callbacks and empties this list.</summary>
    public CallbackList<TArg> TakeAll()
    {
        var all = this;
        this = default;
        return all;
    }

    /// <summary>Empties this list, then runs the callbacks it held in registration order, each guarded on its own.</summary>
    public void TakeAndInvokeAll(TArg arg, object holder)
    {
        if (IsEmpty) return;
        var all = TakeAll();
        for (var i = 0; i < all.Count; i++) Invoke(all[i], arg, holder);
    }

    /// <summary>Runs one callback; its failure is reported for <paramref name="holder"/> and goes no further.</summary>
    public static void Invoke(Action<TArg> callback, TArg arg, object holder)
    {
        try
        {
            callback(arg);
        }
        catch (Exception e)
        {
            CallbackFailure.Report(holder, e);
        }
    }
}
