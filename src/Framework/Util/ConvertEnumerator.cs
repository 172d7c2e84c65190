using System.Collections;

namespace Framework.Util;

/// <summary>Walks an untyped source and hands out each element through a converter. It is its own enumerable.</summary>
public class ConvertEnumerator : IEnumerator, IEnumerable
{
    private readonly IEnumerator _enumerator;
    private readonly Func<object?, object?> _converter;

    public ConvertEnumerator(IEnumerator enumerator, Func<object?, object?> converter)
    {
        _enumerator = enumerator ?? throw new ArgumentNullException(nameof(enumerator));
        _converter = converter ?? throw new ArgumentNullException(nameof(converter));
    }

    /// <summary>The last converted element; it stays when the source has ended.</summary>
    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (!_enumerator.MoveNext()) return false;
        Current = _converter(_enumerator.Current);
        return true;
    }

    public void Reset() => _enumerator.Reset();

    public IEnumerator GetEnumerator() => this;
}
