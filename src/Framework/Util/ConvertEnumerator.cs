using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Framework.Util;

/// <summary>Walks an untyped source and hands out each element through a converter. It is its own enumerable.</summary>
[SuppressMessage("Design", "CA1010:Generic interface should also be implemented", Justification = "The untyped form walks untyped sources; the typed form beside it is the generic one.")]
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

/// <summary>Walks a source and hands out each element through a converter. It is its own enumerable.</summary>
public class ConvertEnumerator<TFrom, TTo> : IEnumerator<TTo>, IEnumerable<TTo>
{
    private IEnumerator<TFrom>? _enumerator;
    private Func<TFrom, TTo>? _converter;

    public ConvertEnumerator(IEnumerator<TFrom> enumerator, Func<TFrom, TTo> converter)
    {
        _enumerator = enumerator ?? throw new ArgumentNullException(nameof(enumerator));
        _converter = converter ?? throw new ArgumentNullException(nameof(converter));
    }

    /// <summary>The last converted element; it stays when the source has ended.</summary>
    public TTo Current { get; private set; } = default!;

    object? IEnumerator.Current => Current;

    public bool MoveNext()
    {
        var source = Source();
        if (!source.MoveNext()) return false;
        Current = _converter!(source.Current);
        return true;
    }

    public void Reset() => Source().Reset();

    /// <summary>Resets the source and lets go of it and of the converter; later calls do nothing.</summary>
    public void Dispose()
    {
        if (_enumerator != null)
        {
            _enumerator.Reset();
            _enumerator = null;
            _converter = null;
        }
        GC.SuppressFinalize(this);
    }

    public IEnumerator<TTo> GetEnumerator() => this;

    IEnumerator IEnumerable.GetEnumerator() => this;

    private IEnumerator<TFrom> Source() => _enumerator ?? throw new ObjectDisposedException(GetType().Name);
}
