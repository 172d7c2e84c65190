/*
 * Feeds the values of two observables to a combining function and passes the result to a callback.
 * Reset stores the parts, then subscribes one handler to each observable; either handler
 * recomputes the result. Clear unsubscribes both and must come before another Reset, which
 * overwrites the references needed to detach from the old observables.
 */
using Engine.Core;
using Framework.UI.Binding.Observables;

namespace Framework.UI.Binding.Binds;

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

    public override void Clear()
    {
        _property1?.RemoveListener(_onFirstChanged);
        _property2?.RemoveListener(_onSecondChanged);
    }

    private void SetValue(C component, ObservableProperty<A> property1, ObservableProperty<B> property2, Func<A, B, R> wrapFunc, Action<R>? fieldChangeCb)
    {
        // The checks precede the assignments, so a null argument throws with the earlier fields
        // unchanged.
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
        // A given callback replaces the control's setter; the lookup runs only when it is null.
        _propertyChangeCb ??= BindLookup.RequireSetter<R>(Container, _component);
        _property1!.Listen(_onFirstChanged);
        _property2!.Listen(_onSecondChanged);
    }

    /// <summary>
    /// Takes the changed side from the event and reads the other: summing 2 and 3, a first value of
    /// 5 gives 5 + 3 = 8.
    /// </summary>
    private void FirstChanged(A value) => _propertyChangeCb!(_wrapFunc(value, _property2!.Value));

    private void SecondChanged(B value) => _propertyChangeCb!(_wrapFunc(_property1!.Value, value));
}
