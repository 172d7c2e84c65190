using Engine.UI;
using Framework.UI.Binding.Wrappers;

namespace Framework.UI.Components;

/// <summary>A slider that shows bound single and integer values as its value.</summary>
public class CustomSlider : Slider, IFieldChangeCb<float>, IFieldChangeCb<int>
{
    Action<float>? IFieldChangeCb<float>.GetFieldChangeCb() => v => Value = v;

    Action<int>? IFieldChangeCb<int>.GetFieldChangeCb() => v => Value = v;
}
