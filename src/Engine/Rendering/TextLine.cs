namespace Engine.Rendering;

/// <summary>
/// One line of broken text: the characters from <see cref="Start"/> up to <see cref="End"/>, <see cref="Width"/>
/// wide. Spaces where wrapping broke the line hang after it, uncounted, up to <see cref="BreakEnd"/>; the next
/// line starts there, or after the line feed that ended this one.
/// </summary>
public readonly record struct TextLine(int Start, int End, int BreakEnd, float Width);
