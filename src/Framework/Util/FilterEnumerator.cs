using System.Collections;

namespace Framework.Util;

/// <summary>Walks an untyped source and hands out only the elements that satisfy a predicate. It is its own enumerable.</summary>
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
