using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The outline shader's drawing: the text repeated in the material's colour at eight offsets of the
/// material's <c>_OutlineWidth</c> (label units) around its place, under the text itself.
/// </summary>
internal static class OutlineText
{
    public const string WidthProperty = "_OutlineWidth";

    private static readonly Vector2[] Directions =
    [
        new(-1, -1), new(0, -1), new(1, -1),
        new(-1, 0), new(1, 0),
        new(-1, 1), new(0, 1), new(1, 1),
    ];

    public static void Draw(DrawList list, Label label, Material material, Rect destination, float pixelsPerUnit, float size, bool wrap, float alpha)
    {
        var width = material.GetFloat(WidthProperty) * pixelsPerUnit;
        if (width <= 0) return;
        var color = material.Color;
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0) return;
        var font = label.Font ?? Label.DefaultFont;
        foreach (var d in Directions)
        {
            var dest = destination with { X = destination.X + d.X * width, Y = destination.Y + d.Y * width };
            list.AddText(dest, label.Text, font, size, color, label.Alignment, wrap, label.LineSpacing);
        }
    }
}
