using System.Globalization;
using Engine.UI;

namespace Framework.UI.Binding.Wrappers;

/// <summary>Shows strings and numbers on a label; numbers are written the same way on every device.</summary>
public sealed class TextWrapper : BaseWrapper<Label>, IFieldChangeCb<string>, IFieldChangeCb<int>, IFieldChangeCb<float>, IFieldChangeCb<double>, IFieldChangeCb<long>
{
    public TextWrapper(Label component, object? container)
        : base(component, container)
    {
    }

    Action<string>? IFieldChangeCb<string>.GetFieldChangeCb() => SetText;

    Action<int>? IFieldChangeCb<int>.GetFieldChangeCb() => v => SetText(v.ToString(CultureInfo.InvariantCulture));

    Action<float>? IFieldChangeCb<float>.GetFieldChangeCb() => v => SetText(v.ToString(CultureInfo.InvariantCulture));

    Action<double>? IFieldChangeCb<double>.GetFieldChangeCb() => v => SetText(v.ToString(CultureInfo.InvariantCulture));

    Action<long>? IFieldChangeCb<long>.GetFieldChangeCb() => v => SetText(v.ToString(CultureInfo.InvariantCulture));

    private void SetText(string text) => Component.Text = text;
}
