using Engine.Core;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.Observables;
using Framework.UI.Binding.Wrappers;

namespace Framework.UI.Binding.List;

using Log = Framework.Log.Log;

/// <summary>
/// Forwards every change of an observable list to a list target: the control itself when it can show a list,
/// else its default wrapper when that can (as a drop-down's does), otherwise clones of the control, one per item. The target is found once and kept for later connections.
/// </summary>
public sealed class BindList<C, T> : BaseBind where C : Component
{
    private C? _component;
    private ObservableList<T>? _list;
    private IBindList<T>? _bindList;
    private Action<NotifyCollectionChangedAction, T, int>? _bindListFunc;

    public BindList(object? container) : base(container)
    {
    }

    /// <summary>The list target in use, found on the first connection.</summary>
    public IBindList<T>? Target => _bindList;

    public void Reset(C component, ObservableList<T> list, Action<C, T>? onCreate = null, Action<C, T>? onDestroy = null)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(list);
        _component = component;
        _list = list;
        _bindList ??= component as IBindList<T>
            ?? BindTool.GetDefaultWrapper(Container, component) as IBindList<T>
            ?? DefaultBindList<C, T>.Create(component, onCreate, onDestroy);
        Log.Assert(_bindList != null, $"can not find IBindList of {_component}");
        _bindListFunc = _bindList!.GetBindListFunc();
        list.AddListener(_bindListFunc);
        _bindListFunc(NotifyCollectionChangedAction.Reset, default!, -1);
        for (var i = 0; i < list.Count; i++) _bindListFunc(NotifyCollectionChangedAction.Add, list[i], i);
    }

    public override void Clear()
    {
        if (_list != null && _bindListFunc != null) _list.RemoveListener(_bindListFunc);
    }
}
