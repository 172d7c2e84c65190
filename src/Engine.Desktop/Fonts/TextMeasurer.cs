using Engine.Rendering;

namespace Engine.Desktop.Fonts;

/// <summary>Text metrics from the same fonts and line breaking that draw the text; measuring rasterises nothing.</summary>
internal sealed class TextMeasurer(FontCache fonts) : ITextMeasurer
{
    private readonly TextLayout _layout = new(fonts);

    public Vector2 Measure(Font? font, ReadOnlySpan<char> text, float fontSize)
    {
        _layout.Build(font, text, fontSize, float.PositiveInfinity);
        return new Vector2(_layout.MaxLineWidth, fontSize * fonts.Get(font).LineHeightEm * _layout.Lines.Count);
    }

    public float Ascent(Font? font, float fontSize) => fontSize * fonts.Get(font).AscentEm;
}
