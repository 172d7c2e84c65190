using Engine.UI;

namespace Framework.UI.Components;

/// <summary>The framework's raw image; binds as a plain raw image does.</summary>
public class CustomRawImage : RawImage
{
}
