using Engine.Core;
using Engine.UI;

namespace Framework.UI.Binding.Binds;

/// <summary>A control event raised with a value that runs a command with that value.</summary>
public class BindCommandWithPara<C, T> : BaseBind where C : Component
{
    private readonly Action<T> _guard;
    private readonly Action<T> _onEvent;
    private C _component = null!;
    private Action<T>? _command;
    private Func<Action<T>, Action<T>>? _wrapFunc;
    private UIEvent<T>? _componentEvent;

    public BindCommandWithPara(object? container)
        : base(container)
    {
        _guard = RunCommand;
        _onEvent = OnEvent;
    }

    public void Reset(C component, Action<T>? command, UIEvent<T>? componentEvent, Func<Action<T>, Action<T>>? wrapFunc)
    {
        SetValue(component, command, componentEvent, wrapFunc);
        InitEvent();
    }

    public override void ClearView()
    {
        if (_componentEvent == null) return;
        _componentEvent.RemoveListener(_onEvent);
        MarkDetached(_componentEvent);
    }

    /// <summary>
    /// Forgets the command and its wrap function. The listener on the control stays for reuse, but runs nothing
    /// until the binding is connected again, so a click in between does not act on the old view model.
    /// </summary>
    public override void Clear()
    {
        _command = null;
        _wrapFunc = null;
    }

    private void SetValue(C component, Action<T>? command, UIEvent<T>? componentEvent, Func<Action<T>, Action<T>>? wrapFunc)
    {
        ArgumentNullException.ThrowIfNull(component);
        _component = component;
        _command = command;
        _componentEvent = componentEvent;
        _wrapFunc = wrapFunc;
    }

    private void InitEvent()
    {
        _componentEvent ??= BindLookup.RequireEvent<T>(Container, _component);
        if (MarkAttached(_componentEvent)) _componentEvent.AddListener(_onEvent);
    }

    private void RunCommand(T value) => _command?.Invoke(value);

    private void OnEvent(T value)
    {
        var command = _guard;
        if (_wrapFunc != null) command = _wrapFunc(command);
        command(value);
    }
}
