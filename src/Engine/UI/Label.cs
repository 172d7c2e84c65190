using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// UI text laid out in its rectangle. Characters its font lacks are drawn from the font's fallback chain by
/// the backend, so a label can mix text with icon glyphs. Labels let the pointer through unless
/// <see cref="Graphic.RaycastTarget"/> is set. With a material of the outline shader the text is ringed by
/// the material's colour.
/// </summary>
public class Label : Graphic
{
    public Label() => RaycastTarget = false;

    /// <summary>The font of labels that set none; tests set it back to null.</summary>
    public static Font? DefaultFont { get; set; }

    public string Text { get; set; } = "";

    /// <summary>Null draws with <see cref="DefaultFont"/>.</summary>
    public Font? Font { get; set; }

    /// <summary>The font size in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Line advance as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    protected override bool UsesMesh => false;

    internal override void Draw(DrawList list, Rect destination, Rect local, float pixelsPerUnit, float groupAlpha)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var color = DrawColor(groupAlpha);
        if (color.A <= 0) return;
        if (Material is { } m && m.Shader.Name == Shader.OutlineName) OutlineText.Draw(list, this, m, destination, pixelsPerUnit, color.A);
        list.AddText(destination, Text, Font ?? DefaultFont, FontSize * pixelsPerUnit, color, Alignment, Wrap, LineSpacing);
    }
}
