using Engine.UI;

namespace Framework.UI.Components;

/// <summary>The framework's image; binds as a plain image does.</summary>
public class CustomImage : Image
{
}
