using Engine.Core;

namespace Framework.UI.Binding.Wrappers;

/// <summary>Shows strings and numbers as the text of a control; numbers are written the same way on every device.</summary>
public abstract class TextWrapperBase<T> : BaseWrapper<T>, IFieldChangeCb<string>, IFieldChangeCb<int>, IFieldChangeCb<float>, IFieldChangeCb<double>, IFieldChangeCb<long>
    where T : Component
{
    protected TextWrapperBase(T component, object? container)
        : base(component, container)
    {
    }

    Action<string>? IFieldChangeCb<string>.GetFieldChangeCb() => SetText;

    Action<int>? IFieldChangeCb<int>.GetFieldChangeCb() => v => SetText(BoundText.Of(v));

    Action<float>? IFieldChangeCb<float>.GetFieldChangeCb() => v => SetText(BoundText.Of(v));

    Action<double>? IFieldChangeCb<double>.GetFieldChangeCb() => v => SetText(BoundText.Of(v));

    Action<long>? IFieldChangeCb<long>.GetFieldChangeCb() => v => SetText(BoundText.Of(v));

    /// <summary>Writes the text to the control.</summary>
    protected abstract void SetText(string text);
}
