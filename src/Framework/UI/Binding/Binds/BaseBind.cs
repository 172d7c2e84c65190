using Framework.UI.Binding.Observables;

namespace Framework.UI.Binding.Binds;

/// <summary>
/// A binding between observables and a control, pooled by its factory: <see cref="Clear"/> detaches it from the
/// observables so it can be connected again for the next view model, while its listener on the control stays.
/// </summary>
public abstract class BaseBind : IClearable
{
    private readonly List<object> _attachedEvents = new();

    protected BaseBind(object? container)
    {
        Container = container;
    }

    /// <summary>The owner of the binding, normally the view.</summary>
    public object? Container { get; }

    /// <summary>Detaches the binding from its control.</summary>
    public virtual void ClearView()
    {
    }

    /// <summary>Detaches the binding from its observables.</summary>
    public virtual void Clear()
    {
    }

    /// <summary>
    /// Records that this binding's listener is on a control event; false when it already is, so a binding
    /// connected again to the same control after reuse listens there once.
    /// </summary>
    protected bool MarkAttached(object componentEvent)
    {
        if (_attachedEvents.Contains(componentEvent)) return false;
        _attachedEvents.Add(componentEvent);
        return true;
    }

    protected void MarkDetached(object componentEvent) => _attachedEvents.Remove(componentEvent);
}
