namespace Engine.Rendering;

/// <summary>Text metrics from the backend that draws the text.</summary>
public interface ITextMeasurer
{
    /// <summary>The width and line height in pixels of one line of text at a font size in pixels.</summary>
    Vector2 Measure(Font? font, ReadOnlySpan<char> text, float fontSize);

    /// <summary>How far below the top of a line its baseline sits, in pixels at a font size in pixels.</summary>
    float Ascent(Font? font, float fontSize) => Measure(font, ReadOnlySpan<char>.Empty, fontSize).Y * 0.8f;
}
