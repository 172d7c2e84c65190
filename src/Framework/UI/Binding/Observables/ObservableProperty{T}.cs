using System.Globalization;

namespace Framework.UI.Binding.Observables;

/// <summary>
/// One value that tells its listeners when it changes. Listeners are a multicast delegate: called in the order
/// they were added, over the registrations present when a notification starts, swapped atomically on change.
/// </summary>
public class ObservableProperty<T> : IClearable, IObservable
{
    private T _value;

    public ObservableProperty()
    {
        _value = default!;
    }

    public ObservableProperty(T value)
    {
        _value = value;
    }

    public event Action<T>? OnValueChanged;

    /// <summary>Writing a value equal to the current one does nothing; a different one is stored and then announced.</summary>
    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            ValueChanged(value);
        }
    }

    /// <summary>Calls the callback with the current value at once, then on every change, until the handle is cleared.</summary>
    public UnRegister AddListener(Action<T> callback)
    {
        Listen(callback);
        return new UnRegister(() => OnValueChanged -= callback);
    }

    public void RemoveListener(Action<T> callback) => OnValueChanged -= callback;

    /// <summary>
    /// Calls the callback with the current value at once, then on every change, without a handle: for the bindings,
    /// which are rebound as cells scroll and detach through <see cref="RemoveListener"/>.
    /// </summary>
    internal void Listen(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(_value);
        OnValueChanged += callback;
    }

    /// <summary>Drops every listener; the value stays.</summary>
    public void Clear() => OnValueChanged = null;

    public override string ToString() => _value is null ? "null" : Convert.ToString(_value, CultureInfo.InvariantCulture) ?? "";

    public static implicit operator T(ObservableProperty<T> property) => property._value;

    protected void ValueChanged(T value) => OnValueChanged?.Invoke(value);

    void IObservable.AddListener(Action<object> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        OnValueChanged += v => callback(v!);
    }

    object IObservable.RawValue => _value!;

    /// <summary>An empty reference has no run-time type; the declared type stands in for it.</summary>
    Type IObservable.RawType => _value?.GetType() ?? typeof(T);

    void IObservable.InitValueWithoutCb(object value)
    {
        if (value is T typed) _value = typed;
        else if (value is null && default(T) is null) _value = default!;
        else throw new InvalidCastException($"ObservableProperty<{typeof(T).Name}> cannot hold a value of type {value?.GetType().Name ?? "null"}.");
    }

    void IObservable.ForceTrigger() => ValueChanged(_value);
}
