/*
 * Joins a slider to a bound float: values come in through the setter from GetFieldChangeCb, and
 * the slider's own changes go out through OnValueChanged.
 */
using Engine.UI;

namespace Framework.UI.Binding.Wrappers;

/// <summary>Binds a slider's value both ways.</summary>
public sealed class SliderWrapper : BaseWrapper<Slider>, IFieldChangeCb<float>, IComponentEvent<float>
{
    public SliderWrapper(Slider component, object? container)
        : base(component, container)
    {
    }

    public Action<float>? GetFieldChangeCb() => SetValue;

    public UIEvent<float> GetComponentEvent() => Component.OnValueChanged;

    private void SetValue(float value) => Component.Value = value;
}
