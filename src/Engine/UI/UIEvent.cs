using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A list of parameterless listeners. Listeners added or removed while it is being invoked take effect from
/// the next invocation. An instantiated copy of a component starts with an empty event: listeners capture
/// the template's objects and must not follow the copy.
/// </summary>
public sealed class UIEvent : IInstanceCopy
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last registration of a listener; unknown listeners are ignored.</summary>
    public void RemoveListener(Action listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener in the order they were added; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        var listeners = _listeners;
        foreach (var listener in listeners)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }

    object IInstanceCopy.CopyForInstance(Func<object?, object?> remap) => new UIEvent();
}

/// <summary>
/// A list of listeners that take one value. Listeners added or removed while it is being invoked take effect
/// from the next invocation. An instantiated copy of a component starts with an empty event.
/// </summary>
public sealed class UIEvent<T> : IInstanceCopy
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last registration of a listener; unknown listeners are ignored.</summary>
    public void RemoveListener(Action<T> listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener with the value in the order they were added; one that throws is logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        var listeners = _listeners;
        foreach (var listener in listeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }

    object IInstanceCopy.CopyForInstance(Func<object?, object?> remap) => new UIEvent<T>();
}
