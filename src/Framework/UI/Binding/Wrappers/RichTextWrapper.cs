using Engine.UI;

namespace Framework.UI.Binding.Wrappers;

/// <summary>Shows strings and numbers on a rich-text label; numbers are written the same way on every device.</summary>
public sealed class RichTextWrapper : TextWrapperBase<RichLabel>
{
    public RichTextWrapper(RichLabel component, object? container)
        : base(component, container)
    {
    }

    protected override void SetText(string text) => Component.Text = text;
}
