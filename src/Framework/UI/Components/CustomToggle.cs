using Engine.UI;

namespace Framework.UI.Components;

/// <summary>The framework's toggle; binds as a plain toggle does.</summary>
public class CustomToggle : Toggle
{
}
