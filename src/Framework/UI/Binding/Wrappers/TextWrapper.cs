using Engine.UI;

namespace Framework.UI.Binding.Wrappers;

/// <summary>Shows strings and numbers on a label; numbers are written the same way on every device.</summary>
public sealed class TextWrapper : TextWrapperBase<Label>
{
    public TextWrapper(Label component, object? container)
        : base(component, container)
    {
    }

    protected override void SetText(string text) => Component.Text = text;
}
