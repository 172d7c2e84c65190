namespace Engine.Rendering;

/// <summary>
/// The one rule by which text breaks into lines, for plain and rich labels alike, over the advance of each
/// character: lines end at line feeds and, when wrapping, where the next character would pass the width. A line
/// breaks after spaces (which then hang at its end, uncounted) or between any two characters where one is wide
/// (Chinese, Japanese, Korean, full-width forms or an icon of the private use area), except before closing
/// punctuation and after opening punctuation. A word wider than the whole width breaks where it overflows.
/// </summary>
public static class LineBreaker
{
    /// <summary>Breaks <paramref name="text"/> into <paramref name="lines"/> (cleared first).</summary>
    /// <param name="text">The text, line feeds included.</param>
    /// <param name="advances">The advance of each character at the index of its first UTF-16 unit; the second unit of a surrogate pair is not read.</param>
    /// <param name="wrapWidth">The width lines wrap at; zero, negative or infinite for no wrapping.</param>
    /// <param name="lines">Receives the lines, in order.</param>
    public static void Break(ReadOnlySpan<char> text, ReadOnlySpan<float> advances, float wrapWidth, List<TextLine> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        if (advances.Length < text.Length) throw new ArgumentException($"{advances.Length} advances for a text of {text.Length} characters; give one for each.", nameof(advances));
        lines.Clear();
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
                lines.Add(new TextLine(lineStart, i, i, width));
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
            var advance = advances[i];
            if (wrap && cp != ' ' && i > lineStart && width + advance > wrapWidth)
            {
                if (breakStart > lineStart)
                {
                    lines.Add(new TextLine(lineStart, breakEnd, breakStart, widthAtBreakEnd));
                    lineStart = breakStart;
                    width -= widthAtBreakStart;
                }
                // Also when the characters carried over to the new line leave no room for this one.
                if (i > lineStart && width + advance > wrapWidth)
                {
                    lines.Add(new TextLine(lineStart, i, i, width));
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
        lines.Add(new TextLine(lineStart, text.Length, text.Length, width));
    }

    /// <summary>The code point at an index, reading a surrogate pair as one; <paramref name="units"/> is 2 for a pair.</summary>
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

    /// <summary>Whether a line may break between two adjacent characters (code points).</summary>
    public static bool IsBreakBetween(int before, int after)
    {
        if (before == ' ') return true;
        if (!IsWide(before) && !IsWide(after)) return false;
        return !IsClosing(after) && !IsOpening(before);
    }

    /// <summary>Characters that stand alone for breaking: CJK scripts and symbols, Hangul, the private use area (icons), CJK compatibility and full-width forms, and the supplementary ideographs.</summary>
    public static bool IsWide(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xE000 and <= 0xFAFF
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
