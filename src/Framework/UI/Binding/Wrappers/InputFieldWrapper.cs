using Engine.UI;

namespace Framework.UI.Binding.Wrappers;

/// <summary>Binds an input field's text both ways; the observable takes the text when editing ends, not at every keystroke.</summary>
public sealed class InputFieldWrapper : BaseWrapper<InputField>, IFieldChangeCb<string>, IComponentEvent<string>
{
    public InputFieldWrapper(InputField component, object? container)
        : base(component, container)
    {
    }

    public Action<string>? GetFieldChangeCb() => SetText;

    public UIEvent<string> GetComponentEvent() => Component.OnEndEdit;

    private void SetText(string text) => Component.Text = text;
}
