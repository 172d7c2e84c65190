using Engine.UI;

namespace Framework.UI.Components;

/// <summary>The framework's input field; binds as a plain input field does.</summary>
public class CustomInputField : InputField
{
}
