using Engine.UI;

namespace Framework.UI.Binding.Wrappers;

/// <summary>Shows strings and numbers on a rich-text label; numbers are written the same way on every device.</summary>
public sealed class RichTextWrapper : BaseWrapper<RichLabel>, IFieldChangeCb<string>, IFieldChangeCb<int>, IFieldChangeCb<float>, IFieldChangeCb<double>, IFieldChangeCb<long>
{
    public RichTextWrapper(RichLabel component, object? container)
        : base(component, container)
    {
    }

    Action<string>? IFieldChangeCb<string>.GetFieldChangeCb() => SetText;

    Action<int>? IFieldChangeCb<int>.GetFieldChangeCb() => v => SetText(BoundText.Of(v));

    Action<float>? IFieldChangeCb<float>.GetFieldChangeCb() => v => SetText(BoundText.Of(v));

    Action<double>? IFieldChangeCb<double>.GetFieldChangeCb() => v => SetText(BoundText.Of(v));

    Action<long>? IFieldChangeCb<long>.GetFieldChangeCb() => v => SetText(BoundText.Of(v));

    private void SetText(string text) => Component.Text = text;
}
