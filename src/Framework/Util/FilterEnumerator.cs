using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Framework.Util;

/// <summary>Walks an untyped source and hands out only the elements that satisfy a predicate. It is its own enumerable.</summary>
[SuppressMessage("Design", "CA1010:Generic interface should also be implemented", Justification = "The untyped form walks untyped sources; the typed form beside it is the generic one.")]
public class FilterEnumerator : IEnumerator, IEnumerable
{
    private readonly IEnumerator _enumerator;
    private readonly Predicate<object?> _match;

    public FilterEnumerator(IEnumerator enumerator, Predicate<object?> match)
    {
        _enumerator = enumerator ?? throw new ArgumentNullException(nameof(enumerator));
        _match = match ?? throw new ArgumentNullException(nameof(match));
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        while (_enumerator.MoveNext())
        {
            var item = _enumerator.Current;
            if (!_match(item)) continue;
            Current = item;
            return true;
        }
        return false;
    }

    public void Reset() => _enumerator.Reset();

    public IEnumerator GetEnumerator() => this;
}

/// <summary>Walks a source and hands out only the elements that satisfy a predicate. It is its own enumerable.</summary>
public class FilterEnumerator<T> : IEnumerator<T>, IEnumerable<T>
{
    private IEnumerator<T>? _enumerator;
    private Predicate<T>? _match;

    public FilterEnumerator(IEnumerator<T> enumerator, Predicate<T> match)
    {
        _enumerator = enumerator ?? throw new ArgumentNullException(nameof(enumerator));
        _match = match ?? throw new ArgumentNullException(nameof(match));
    }

    public T Current { get; private set; } = default!;

    object? IEnumerator.Current => Current;

    public bool MoveNext()
    {
        var source = _enumerator ?? throw new ObjectDisposedException(GetType().Name);
        while (source.MoveNext())
        {
            var item = source.Current;
            if (!_match!(item)) continue;
            Current = item;
            return true;
        }
        return false;
    }

    public void Reset() => (_enumerator ?? throw new ObjectDisposedException(GetType().Name)).Reset();

    /// <summary>Resets the source and lets go of it and of the predicate; later calls do nothing.</summary>
    public void Dispose()
    {
        if (_enumerator != null)
        {
            _enumerator.Reset();
            _enumerator = null;
            _match = null;
        }
        GC.SuppressFinalize(this);
    }

    public IEnumerator<T> GetEnumerator() => this;

    IEnumerator IEnumerable.GetEnumerator() => this;
}
