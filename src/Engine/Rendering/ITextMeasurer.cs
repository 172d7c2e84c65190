namespace Engine.Rendering;

/// <summary>Text metrics from the backend that draws the text.</summary>
public interface ITextMeasurer
{
    /// <summary>The width and line height in pixels of one line of text at a font size in pixels.</summary>
    Vector2 Measure(Font? font, ReadOnlySpan<char> text, float fontSize);
}
