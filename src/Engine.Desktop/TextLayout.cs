using EngineFont = Engine.Rendering.Font;

namespace Engine.Desktop;

/// <summary>
/// Breaks text into lines for drawing and measuring alike: at line feeds, and, when wrapping, where the next
/// character would pass the width. A line breaks after spaces (which then hang at its end, uncounted) or
/// between any two characters where one is Chinese, Japanese, Korean or an icon, except before closing
/// punctuation and after opening punctuation. A word wider than the whole width breaks where it overflows.
/// Reused from call to call, so laying out allocates nothing once the line list has grown.
/// </summary>
internal sealed class TextLayout(IGlyphAdvances advances)
{
    private readonly List<TextLine> _lines = new();

    public IReadOnlyList<TextLine> Lines => _lines;

    public float MaxLineWidth { get; private set; }

    public void Build(EngineFont? font, ReadOnlySpan<char> text, float size, float wrapWidth)
    {
        _lines.Clear();
        MaxLineWidth = 0;
        var wrap = wrapWidth > 0 && float.IsFinite(wrapWidth);
        var lineStart = 0;
        var width = 0f;
        var breakStart = -1;
        var breakEnd = 0;
        var widthAtBreakEnd = 0f;
        var widthAtBreakStart = 0f;
        var contentEnd = 0;
        var widthAtContentEnd = 0f;
        var previous = -1;
        var i = 0;
        while (i < text.Length)
        {
            var cp = ReadCodepoint(text, i, out var units);
            if (cp == '\n')
            {
                AddLine(lineStart, i, width);
                i += units;
                lineStart = i;
                width = 0;
                breakStart = -1;
                previous = -1;
                contentEnd = lineStart;
                widthAtContentEnd = 0;
                continue;
            }
            if (previous >= 0 && cp != ' ' && IsBreakBetween(previous, cp))
            {
                breakStart = i;
                breakEnd = previous == ' ' ? contentEnd : i;
                widthAtBreakEnd = previous == ' ' ? widthAtContentEnd : width;
                widthAtBreakStart = width;
            }
            var advance = cp == '\r' ? 0 : Advance(font, cp, size);
            if (wrap && cp != ' ' && i > lineStart && width + advance > wrapWidth)
            {
                if (breakStart > lineStart)
                {
                    AddLine(lineStart, breakEnd, widthAtBreakEnd);
                    lineStart = breakStart;
                    width -= widthAtBreakStart;
                }
                // Also when the characters carried over to the new line leave no room for this one.
                if (i > lineStart && width + advance > wrapWidth)
                {
                    AddLine(lineStart, i, width);
                    lineStart = i;
                    width = 0;
                }
                breakStart = -1;
            }
            width += advance;
            if (cp != ' ')
            {
                contentEnd = i + units;
                widthAtContentEnd = width;
            }
            previous = cp;
            i += units;
        }
        AddLine(lineStart, text.Length, width);
    }

    /// <summary>The advance of a character in pixels at an em size, from the font that draws it.</summary>
    private float Advance(EngineFont? font, int codepoint, float size)
        => advances.AdvanceEm(font, codepoint) * size;

    public static int ReadCodepoint(ReadOnlySpan<char> text, int index, out int units)
    {
        var c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(c, text[index + 1]);
        }
        units = 1;
        return c;
    }

    private void AddLine(int start, int end, float width)
    {
        _lines.Add(new TextLine(start, end, width));
        if (width > MaxLineWidth) MaxLineWidth = width;
    }

    private static bool IsBreakBetween(int before, int after)
    {
        if (before == ' ') return true;
        if (!IsWide(before) && !IsWide(after)) return false;
        return !IsClosing(after) && !IsOpening(before);
    }

    private static bool IsWide(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xE000 and <= 0xFAFF
        or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000;

    private static bool IsClosing(int cp) => cp switch
    {
        '，' or '。' or '、' or '；' or '：' or '！' or '？' or '）' or '》' or '」' or '』' or '】' or '〉' or '”' or '’' or '…' or '·'
            or ',' or '.' or ';' or ':' or '!' or '?' or ')' or ']' or '}' or '%' => true,
        _ => false,
    };

    private static bool IsOpening(int cp) => cp switch
    {
        '（' or '《' or '「' or '『' or '【' or '〈' or '“' or '‘' or '(' or '[' or '{' => true,
        _ => false,
    };
}
