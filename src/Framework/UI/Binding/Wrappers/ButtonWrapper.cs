using System.Globalization;
using Engine.UI;

namespace Framework.UI.Binding.Wrappers;

/// <summary>
/// Binds a button's click, and writes strings and numbers to the first label and the first rich-text label in
/// the button's object or its children; numbers are written in the device's culture.
/// </summary>
public sealed class ButtonWrapper : BaseWrapper<Button>, IComponentEvent, IFieldChangeCb<string>, IFieldChangeCb<int>, IFieldChangeCb<float>, IFieldChangeCb<long>, IFieldChangeCb<double>
{
    private readonly Label? _label;
    private readonly RichLabel? _richLabel;

    public ButtonWrapper(Button component, object? container)
        : base(component, container)
    {
        _label = component.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        _richLabel = component.SceneObject.GetComponentInChildren<RichLabel>(includeInactive: true);
    }

    public UIEvent GetComponentEvent() => Component.OnClick;

    Action<string>? IFieldChangeCb<string>.GetFieldChangeCb() => SetText;

    Action<int>? IFieldChangeCb<int>.GetFieldChangeCb() => v => SetText(v.ToString(CultureInfo.CurrentCulture));

    Action<float>? IFieldChangeCb<float>.GetFieldChangeCb() => v => SetText(v.ToString(CultureInfo.CurrentCulture));

    Action<long>? IFieldChangeCb<long>.GetFieldChangeCb() => v => SetText(v.ToString(CultureInfo.CurrentCulture));

    Action<double>? IFieldChangeCb<double>.GetFieldChangeCb() => v => SetText(v.ToString(CultureInfo.CurrentCulture));

    private void SetText(string text)
    {
        if (_label != null) _label.Text = text;
        if (_richLabel != null) _richLabel.Text = text;
    }
}
