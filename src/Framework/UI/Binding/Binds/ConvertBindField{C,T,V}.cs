using Engine.Core;
using Engine.UI;
using Framework.UI.Binding.Observables;

namespace Framework.UI.Binding.Binds;

/// <summary>
/// One observable whose type differs from the control's. Each direction is on exactly when its converter is
/// given: observable to control with <c>prop2CpntWrap</c>, control to observable with <c>cpnt2PropWrap</c>.
/// </summary>
public class ConvertBindField<C, T, V> : BaseBind where C : Component
{
    private readonly Action<T> _onPropertyChanged;
    private readonly Action<V> _onComponentChanged;
    private C _component = null!;
    private Action<V>? _propChangeCb;
    private UIEvent<V>? _componentEvent;
    private Func<T, V>? _prop2CpntWrap;
    private Func<V, T>? _cpnt2PropWrap;
    private ObservableProperty<T>? _property;

    public ConvertBindField(object? container)
        : base(container)
    {
        _onPropertyChanged = PropertyChanged;
        _onComponentChanged = ComponentChanged;
    }

    public void Reset(C component, ObservableProperty<T> property, Func<T, V>? prop2CpntWrap, Func<V, T>? cpnt2PropWrap,
        UIEvent<V>? componentEvent, Action<V>? fieldChangeCb)
    {
        SetValue(component, property, prop2CpntWrap, cpnt2PropWrap, componentEvent, fieldChangeCb);
        InitEvent();
    }

    public override void ClearView()
    {
        if (_cpnt2PropWrap == null || _componentEvent == null) return;
        _componentEvent.RemoveListener(_onComponentChanged);
        MarkDetached(_componentEvent);
    }

    /// <summary>Detaches from the observable; until connected again the control's changes write to none.</summary>
    public override void Clear()
    {
        if (_prop2CpntWrap != null) _property?.RemoveListener(_onPropertyChanged);
        _property = null;
    }

    private void SetValue(C component, ObservableProperty<T> property, Func<T, V>? prop2CpntWrap, Func<V, T>? cpnt2PropWrap,
        UIEvent<V>? componentEvent, Action<V>? fieldChangeCb)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(property);
        _component = component;
        _property = property;
        _prop2CpntWrap = prop2CpntWrap;
        _cpnt2PropWrap = cpnt2PropWrap;
        _componentEvent = componentEvent;
        _propChangeCb = fieldChangeCb;
    }

    private void InitEvent()
    {
        // Both directions are looked up before either is attached, so a binding that cannot be made attaches nothing.
        if (_prop2CpntWrap != null) _propChangeCb ??= BindLookup.RequireSetter<V>(Container, _component);
        if (_cpnt2PropWrap != null) _componentEvent ??= BindLookup.RequireEvent<V>(Container, _component);
        if (_prop2CpntWrap != null) _property!.Listen(_onPropertyChanged);
        if (_cpnt2PropWrap != null && MarkAttached(_componentEvent!)) _componentEvent!.AddListener(_onComponentChanged);
    }

    private void PropertyChanged(T value) => _propChangeCb!(_prop2CpntWrap!(value));

    private void ComponentChanged(V value)
    {
        if (_property != null) _property.Value = _cpnt2PropWrap!(value);
    }
}
