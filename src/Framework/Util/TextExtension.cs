using Engine.Core;
using Engine.UI;

namespace Framework.Util;

public static class TextExtension
{
    /// <summary>Sets the colour the label is drawn with.</summary>
    public static T ChangeColor<T>(this T text, Color color) where T : Label
    {
        text.Color = color;
        return text;
    }
}
