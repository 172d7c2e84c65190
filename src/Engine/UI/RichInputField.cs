using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A text field that shows its text in a <see cref="RichLabel"/>, so markup in the text is drawn styled; the
/// caret stands at its place in the styled text. See <see cref="InputFieldBase{TText}"/> for the editing.
/// </summary>
public class RichInputField : InputFieldBase<RichLabel>
{
    private protected override void ShowText(RichLabel component, string text) => component.Text = text;

    private protected override Rect CaretRect(RichLabel component, int caret, Rect destination, float pixelsPerUnit, float width)
        => component.Layout(destination, pixelsPerUnit).CaretAt(component.ShownIndex(caret), width);
}
