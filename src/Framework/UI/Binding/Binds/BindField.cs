/*
 * Carries values between observables and a control, in one direction per binding object, or from
 * two combined observables to the control. Reset stores the endpoints and converters, then
 * subscribes; from there the private change handlers do the work whenever an observable or control
 * event fires. BindFactory makes these objects, calls Clear on its own reset and pools them, so
 * the same object goes through Reset and Clear repeatedly. A two-way binding is two separate
 * BindField objects on the same control and property.
 */
using Engine.Core;
using Engine.UI;
using Framework.UI.Binding.Observables;

namespace Framework.UI.Binding.Binds;

/// <summary>One observable and one control in one direction, with an optional converter on the way.</summary>
public class BindField<C, T> : BaseBind where C : Component
{
    /// <summary>
    /// Created once in the constructor, so subscribing and unsubscribing pass the same delegate
    /// through every reuse.
    /// </summary>
    private readonly Action<T> _onPropertyChanged;
    private readonly Action<T> _onComponentChanged;
    private C _component = null!;
    private Action<T>? _propChangeCb;
    private UIEvent<T>? _componentEvent;
    private Func<T, T>? _prop2CpntWrap;
    private Func<T, T>? _cpnt2PropWrap;
    private ObservableProperty<T>? _property;
    private BindType _bindType;

    public BindField(object? container)
        : base(container)
    {
        _onPropertyChanged = PropertyChanged;
        _onComponentChanged = ComponentChanged;
    }

    /// <summary>
    /// Call Clear before a second Reset: SetValue overwrites _property, and the previous observable
    /// would keep the listener with no reference left here to remove it.
    /// </summary>
    public void Reset(C component, ObservableProperty<T> property, Action<T>? fieldChangeCb, UIEvent<T>? componentEvent,
        Func<T, T>? prop2CpntWrap, Func<T, T>? cpnt2PropWrap, BindType bindType)
    {
        SetValue(component, property, fieldChangeCb, componentEvent, prop2CpntWrap, cpnt2PropWrap, bindType);
        InitEvent();
    }

    public override void ClearView()
    {
        // In the showing direction no event is looked up, so without one passed to Reset there is
        // nothing to detach.
        if (_componentEvent == null) return;
        _componentEvent.RemoveListener(_onComponentChanged);
        MarkDetached(_componentEvent);
    }

    /// <summary>
    /// Detaches from the observable. The listener on the control stays for reuse, but writes to no observable until
    /// the binding is connected again, so the control moving in between leaves the old view model as it was.
    /// </summary>
    public override void Clear()
    {
        _property?.RemoveListener(_onPropertyChanged);
        // Null is also the mark that ComponentChanged checks to drop values raised while the
        // binding is pooled.
        _property = null;
    }

    private void SetValue(C component, ObservableProperty<T> property, Action<T>? fieldChangeCb, UIEvent<T>? componentEvent,
        Func<T, T>? prop2CpntWrap, Func<T, T>? cpnt2PropWrap, BindType bindType)
    {
        // Both checks come before the first assignment, so a rejected call leaves the earlier
        // state whole.
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(property);
        _component = component;
        _property = property;
        _propChangeCb = fieldChangeCb;
        _componentEvent = componentEvent;
        _prop2CpntWrap = prop2CpntWrap;
        _cpnt2PropWrap = cpnt2PropWrap;
        _bindType = bindType;
    }

    private void InitEvent()
    {
        if (_bindType == BindType.Revert)
        {
            _componentEvent ??= BindLookup.RequireEvent<T>(Container, _component);
            // Reset, Clear and Reset on the same control event add one listener, because
            // MarkAttached returns false the second time.
            if (MarkAttached(_componentEvent)) _componentEvent.AddListener(_onComponentChanged);
            return;
        }
        // The setter must be in place before Listen, since PropertyChanged calls it without a null
        // check.
        _propChangeCb ??= BindLookup.RequireSetter<T>(Container, _component);
        _property!.Listen(_onPropertyChanged);
    }

    private void PropertyChanged(T value)
    {
        if (_prop2CpntWrap != null) value = _prop2CpntWrap(value);
        _propChangeCb!(value);
    }

    private void ComponentChanged(T value)
    {
        if (_property == null) return;
        if (_cpnt2PropWrap != null) value = _cpnt2PropWrap(value);
        _property.Value = value;
    }
}

/// <summary>Two observables combined into one value shown on a control; a change of either shows the combination anew.</summary>
public class BindField<C, A, B, R> : BaseBind where C : Component
{
    private readonly Action<A> _onFirstChanged;
    private readonly Action<B> _onSecondChanged;
    private C _component = null!;
    private Action<R>? _propertyChangeCb;
    private ObservableProperty<A>? _property1;
    private ObservableProperty<B>? _property2;
    private Func<A, B, R> _wrapFunc = null!;

    public BindField(object? container)
        : base(container)
    {
        _onFirstChanged = FirstChanged;
        _onSecondChanged = SecondChanged;
    }

    public void Reset(C component, ObservableProperty<A> property1, ObservableProperty<B> property2, Func<A, B, R> wrapFunc, Action<R>? fieldChangeCb)
    {
        SetValue(component, property1, property2, wrapFunc, fieldChangeCb);
        InitEvent();
    }

    /// <summary>
    /// Ends only the subscriptions; the other fields keep their values until the next Reset
    /// replaces them.
    /// </summary>
    public override void Clear()
    {
        _property1?.RemoveListener(_onFirstChanged);
        _property2?.RemoveListener(_onSecondChanged);
    }

    private void SetValue(C component, ObservableProperty<A> property1, ObservableProperty<B> property2, Func<A, B, R> wrapFunc, Action<R>? fieldChangeCb)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(property1);
        ArgumentNullException.ThrowIfNull(property2);
        ArgumentNullException.ThrowIfNull(wrapFunc);
        _component = component;
        _property1 = property1;
        _property2 = property2;
        _wrapFunc = wrapFunc;
        _propertyChangeCb = fieldChangeCb;
    }

    private void InitEvent()
    {
        _propertyChangeCb ??= BindLookup.RequireSetter<R>(Container, _component);
        // Each handler reads the other property as well as the setter, so SetValue has to fill
        // both properties before the first subscription.
        _property1!.Listen(_onFirstChanged);
        _property2!.Listen(_onSecondChanged);
    }

    /// <summary>
    /// With values 2 and 3 and a wrap function that adds, a first value changing to 5 passes 5 and
    /// the current 3, so the control gets 8.
    /// </summary>
    private void FirstChanged(A value) => _propertyChangeCb!(_wrapFunc(value, _property2!.Value));

    private void SecondChanged(B value) => _propertyChangeCb!(_wrapFunc(_property1!.Value, value));
}
