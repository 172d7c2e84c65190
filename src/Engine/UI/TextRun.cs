using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A stretch of rich text in one style: <see cref="Length"/> characters of the shown text from
/// <see cref="Start"/>, written in the markup from <see cref="RawStart"/> on (a run never spans a tag).
/// </summary>
internal readonly record struct TextRun(int Start, int Length, int RawStart, Color? Color, float Size, bool SizeIsPercent, bool Bold, bool Italic, bool Underline)
{
    /// <summary>The run's font size in canvas units for a label of a base size.</summary>
    public float SizeFor(float baseSize) => Size <= 0 ? baseSize : SizeIsPercent ? baseSize * Size / 100f : Size;
}
