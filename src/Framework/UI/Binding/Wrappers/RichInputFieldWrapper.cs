using Engine.UI;

namespace Framework.UI.Binding.Wrappers;

/// <summary>Binds a rich-text input field's text both ways; the observable takes the text when editing ends, not at every keystroke.</summary>
public sealed class RichInputFieldWrapper : BaseWrapper<RichInputField>, IFieldChangeCb<string>, IComponentEvent<string>
{
    public RichInputFieldWrapper(RichInputField component, object? container)
        : base(component, container)
    {
    }

    public Action<string>? GetFieldChangeCb() => SetText;

    public UIEvent<string> GetComponentEvent() => Component.OnEndEdit;

    private void SetText(string text) => Component.Text = text;
}
