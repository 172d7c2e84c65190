using Engine.Core;
using Engine.UI;
using Framework.UI.Binding.List;
using Framework.UI.Binding.Observables;

namespace Framework.UI.Binding.Binds;

/// <summary>
/// Makes the bindings of one owner and keeps them for reuse: <see cref="Reset"/> detaches everything from its
/// observables and pools the binding objects, and an owner that binds the same way again for its next view
/// model gets the same objects back, in order.
/// </summary>
public class BindFactory
{
    protected readonly List<IClearable> clearables = new();

    public BindFactory(object? container)
    {
        Container = container;
    }

    /// <summary>Binding objects kept for reuse, oldest first.</summary>
    public Queue<BaseBind> CacheBinds { get; } = new();

    /// <summary>The owner given to every binding this factory makes, normally the view.</summary>
    public object? Container { get; }

    /// <summary>Shows the observable on the control, converted when a converter is given.</summary>
    public BindField<C, T> Bind<C, T>(C component, ObservableProperty<T> property, Action<T>? fieldChangeCb = null, Func<T, T>? prop2CpntWrap = null)
        where C : Component
    {
        var bind = Take(static c => new BindField<C, T>(c));
        bind.Reset(component, property, fieldChangeCb, null, prop2CpntWrap, null, BindType.OnWay);
        return Keep(bind);
    }

    /// <summary>Writes what the control raises into the observable, converted when a converter is given.</summary>
    public BindField<C, T> RevertBind<C, T>(C component, ObservableProperty<T> property, UIEvent<T>? componentEvent = null, Func<T, T>? cpnt2PropWrap = null)
        where C : Component
    {
        var bind = Take(static c => new BindField<C, T>(c));
        bind.Reset(component, property, null, componentEvent, null, cpnt2PropWrap, BindType.Revert);
        return Keep(bind);
    }

    public void TwoWayBind<C, T>(C component, ObservableProperty<T> property, UIEvent<T>? componentEvent = null, Action<T>? fieldChangeCb = null,
        Func<T, T>? cpnt2PropWrap = null, Func<T, T>? prop2CpntWrap = null)
        where C : Component
    {
        Bind(component, property, fieldChangeCb, prop2CpntWrap);
        RevertBind(component, property, componentEvent, cpnt2PropWrap);
    }

    /// <summary>Shows an observable of one type on a control of another through a converter.</summary>
    public ConvertBindField<C, T, V> Bind<C, T, V>(C component, ObservableProperty<T> property, Func<T, V> field2CpntConvert, Action<V>? fieldChangeCb = null)
        where C : Component
    {
        ArgumentNullException.ThrowIfNull(field2CpntConvert);
        var bind = Take(static c => new ConvertBindField<C, T, V>(c));
        bind.Reset(component, property, field2CpntConvert, null, null, fieldChangeCb);
        return Keep(bind);
    }

    /// <summary>Writes what a control of another type raises into the observable through a converter.</summary>
    public ConvertBindField<C, T, V> RevertBind<C, T, V>(C component, ObservableProperty<T> property, Func<V, T> cpnt2FieldConvert, UIEvent<V>? componentEvent = null)
        where C : Component
    {
        ArgumentNullException.ThrowIfNull(cpnt2FieldConvert);
        var bind = Take(static c => new ConvertBindField<C, T, V>(c));
        bind.Reset(component, property, null, cpnt2FieldConvert, componentEvent, null);
        return Keep(bind);
    }

    public void TwoWayBind<C, T, V>(C component, ObservableProperty<T> property, Func<V, T> cpnt2FieldConvert, Func<T, V> field2CpntConvert,
        UIEvent<V>? componentEvent = null, Action<V>? fieldChangeCb = null)
        where C : Component
    {
        Bind(component, property, field2CpntConvert, fieldChangeCb);
        RevertBind(component, property, cpnt2FieldConvert, componentEvent);
    }

    /// <summary>Shows the combination of two observables; a change of either shows it anew.</summary>
    public BindField<C, A, B, R> Bind<C, A, B, R>(C component, ObservableProperty<A> property1, ObservableProperty<B> property2, Func<A, B, R> wrapFunc,
        Action<R>? filedChangeCb = null)
        where C : Component
    {
        var bind = Take(static c => new BindField<C, A, B, R>(c));
        bind.Reset(component, property1, property2, wrapFunc, filedChangeCb);
        return Keep(bind);
    }

    /// <summary>Calls back with the current value at once and on every change, until the next <see cref="Reset"/>.</summary>
    public UnRegister BindData<T>(ObservableProperty<T> property, Action<T> cb)
    {
        ArgumentNullException.ThrowIfNull(property);
        var handle = property.AddListener(cb);
        clearables.Add(handle);
        return handle;
    }

    /// <summary>Calls back with both values, once per subscription while binding and once per later change of either.</summary>
    public void BindData<T1, T2>(ObservableProperty<T1> property, ObservableProperty<T2> property2, Action<T1, T2> cb)
    {
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(property2);
        ArgumentNullException.ThrowIfNull(cb);
        BindData(property, v => cb(v, property2.Value));
        BindData(property2, v => cb(property.Value, v));
    }

    public void BindData<T1, T2, T3>(ObservableProperty<T1> property, ObservableProperty<T2> property2, ObservableProperty<T3> property3, Action<T1, T2, T3> cb)
    {
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(property2);
        ArgumentNullException.ThrowIfNull(property3);
        ArgumentNullException.ThrowIfNull(cb);
        BindData(property, v => cb(v, property2.Value, property3.Value));
        BindData(property2, v => cb(property.Value, v, property3.Value));
        BindData(property3, v => cb(property.Value, property2.Value, v));
    }

    /// <summary>Runs the command on the control's parameterless event; a wrap function, when given, wraps it anew at every event.</summary>
    public BindCommand<C> BindCommand<C>(C component, Action? command, UIEvent? componentEvent = null, Func<Action, Action>? wrapFunc = null)
        where C : Component
    {
        var bind = Take(static c => new BindCommand<C>(c));
        bind.Reset(component, command, componentEvent, wrapFunc);
        return Keep(bind);
    }

    /// <summary>Runs the command with the value the control's event is raised with.</summary>
    public BindCommandWithPara<C, T> BindCommand<C, T>(C component, Action<T>? command, UIEvent<T>? componentEvent = null, Func<Action<T>, Action<T>>? wrapFunc = null)
        where C : Component
    {
        var bind = Take(static c => new BindCommandWithPara<C, T>(c));
        bind.Reset(component, command, componentEvent, wrapFunc);
        return Keep(bind);
    }

    /// <summary>Shows the list on the control: the control itself or its default wrapper when either is a list target, otherwise one clone of it per item.</summary>
    public BindList<C, T> BindList<C, T>(C component, ObservableList<T> list, Action<C, T>? onCreate = null, Action<C, T>? onDestroy = null)
        where C : Component
    {
        var bind = Take(static c => new BindList<C, T>(c));
        bind.Reset(component, list, onCreate, onDestroy);
        return Keep(bind);
    }

    public void AddClearable(IClearable clearable)
    {
        ArgumentNullException.ThrowIfNull(clearable);
        clearables.Add(clearable);
    }

    /// <summary>
    /// Clears everything made since the last reset, in order, and pools the binding objects. Their listeners on
    /// the controls stay, so binding the same controls again reuses them without adding listeners.
    /// </summary>
    public void Reset()
    {
        foreach (var clearable in clearables)
        {
            clearable.Clear();
            if (clearable is BaseBind bind) CacheBinds.Enqueue(bind);
        }
        clearables.Clear();
    }

    /// <summary>The oldest pooled binding, which must be of the requested kind, or a new one.</summary>
    protected TBind Take<TBind>(Func<object?, TBind> create) where TBind : BaseBind
    {
        if (!CacheBinds.TryDequeue(out var cached)) return create(Container);
        return cached as TBind ?? throw new InvalidCastException(
            $"The pooled binding is a {cached.GetType().Name}, not the requested {typeof(TBind).Name}: after a reset, make the bindings again in the same order.");
    }

    protected TBind Keep<TBind>(TBind bind) where TBind : BaseBind
    {
        clearables.Add(bind);
        return bind;
    }
}
