using Engine.Core;
using Engine.UI;

namespace Framework.UI.Binding.Binds;

/// <summary>A parameterless control event, such as a click, that runs a command.</summary>
public class BindCommand<C> : BaseBind where C : Component
{
    private readonly Action _guard;
    private readonly Action _onEvent;
    private C _component = null!;
    private Action? _command;
    private UIEvent? _componentEvent;
    private Func<Action, Action>? _wrapFunc;

    public BindCommand(object? container)
        : base(container)
    {
        _guard = RunCommand;
        _onEvent = OnEvent;
    }

    public void Reset(C component, Action? command, UIEvent? componentEvent, Func<Action, Action>? wrapFunc)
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

    private void SetValue(C component, Action? command, UIEvent? componentEvent, Func<Action, Action>? wrapFunc)
    {
        ArgumentNullException.ThrowIfNull(component);
        _component = component;
        _command = command;
        _componentEvent = componentEvent;
        _wrapFunc = wrapFunc;
    }

    private void InitEvent()
    {
        _componentEvent ??= BindLookup.RequireEvent(Container, _component);
        if (MarkAttached(_componentEvent)) _componentEvent.AddListener(_onEvent);
    }

    private void RunCommand() => _command?.Invoke();

    private void OnEvent()
    {
        var command = _guard;
        if (_wrapFunc != null) command = _wrapFunc(command);
        command();
    }
}
