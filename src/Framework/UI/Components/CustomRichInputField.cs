using Engine.UI;

namespace Framework.UI.Components;

/// <summary>The framework's rich-text input field; binds as a plain rich-text input field does.</summary>
public class CustomRichInputField : RichInputField
{
}
