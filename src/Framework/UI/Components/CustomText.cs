using Engine.UI;
using Framework.UI.Binding.Wrappers;

namespace Framework.UI.Components;

/// <summary>
/// A label that shows bound values as text: flags as "True" or "False", numbers culture-invariant, so
/// that a bound flag reads as a word instead of showing or hiding the label.
/// </summary>
public class CustomText : Label, IFieldChangeCb<bool>, IFieldChangeCb<string>, IFieldChangeCb<int>, IFieldChangeCb<long>, IFieldChangeCb<float>, IFieldChangeCb<double>
{
    Action<bool>? IFieldChangeCb<bool>.GetFieldChangeCb() => v => Text = BoundText.Of(v);

    Action<string>? IFieldChangeCb<string>.GetFieldChangeCb() => v => Text = BoundText.Of(v);

    Action<int>? IFieldChangeCb<int>.GetFieldChangeCb() => v => Text = BoundText.Of(v);

    Action<long>? IFieldChangeCb<long>.GetFieldChangeCb() => v => Text = BoundText.Of(v);

    Action<float>? IFieldChangeCb<float>.GetFieldChangeCb() => v => Text = BoundText.Of(v);

    Action<double>? IFieldChangeCb<double>.GetFieldChangeCb() => v => Text = BoundText.Of(v);
}
