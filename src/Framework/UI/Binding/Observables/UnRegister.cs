namespace Framework.UI.Binding.Observables;

/// <summary>The handle of one registration: clearing it undoes that registration.</summary>
public readonly struct UnRegister : IClearable
{
    private readonly Action? _action;

    public UnRegister(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _action = action;
    }

    public void Clear() => _action?.Invoke();
}
