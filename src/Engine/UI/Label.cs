using Engine.Core;
using Engine.Hosting;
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
    private static readonly ApproximateTextMeasurer Fallback = new();
    [NonSerialized] private TextFitter? _fitter;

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

    /// <summary>
    /// Keeps the text inside the rectangle: a text too long for it wraps at the rectangle's width or, where wrapping
    /// is not enough, is drawn smaller (see <see cref="TextFitter"/>).
    /// </summary>
    public bool Fit { get; set; }

    /// <summary>How the text was drawn the last time, in screen pixels; default before the first draw or while it is empty.</summary>
    public FittedText Drawn { get; private set; }

    protected override bool UsesMesh => false;

    internal override void Draw(DrawList list, Rect destination, Rect local, float pixelsPerUnit, float groupAlpha)
    {
        Drawn = default;
        if (string.IsNullOrEmpty(Text)) return;
        var color = DrawColor(groupAlpha);
        if (color.A <= 0) return;
        var font = Font ?? DefaultFont;
        var measurer = EngineLoop.TryGetCurrent(out var loop) ? loop.Backend.TextMeasurer : Fallback;
        Drawn = (_fitter ??= new TextFitter()).Fit(measurer, font, Text, FontSize * pixelsPerUnit, new Vector2(destination.Width, destination.Height), Wrap, LineSpacing, Fit);
        var size = Drawn.Size;
        var wrap = Drawn.Wrap;
        if (Material is { } m && m.Shader.Name == Shader.OutlineName) OutlineText.Draw(list, this, m, destination, pixelsPerUnit, size, wrap, color.A);
        list.AddText(destination, Text, font, size, color, Alignment, wrap, LineSpacing);
    }
}
