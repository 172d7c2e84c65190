using Engine.UI;

namespace Framework.UI.Binding.Wrappers;

/// <summary>Binds a toggle's on/off state both ways; its <see cref="bool"/> setter sets the state instead of showing or hiding.</summary>
public sealed class ToggleWrapper : BaseWrapper<Toggle>, IComponentEvent<bool>
{
    public ToggleWrapper(Toggle component, object? container)
        : base(component, container)
    {
    }

    public UIEvent<bool> GetComponentEvent() => Component.OnValueChanged;

    protected override Action<bool>? GetBoolSetter() => SetIsOn;

    private void SetIsOn(bool value) => Component.IsOn = value;
}
