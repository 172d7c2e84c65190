namespace Engine.Rendering;

/// <summary>
/// Finds how a text is drawn so that it stays inside its box: as asked if it fits; else broken into lines at the
/// box's width (at spaces, or between wide characters) if those lines fit; else smaller, in steps, down to
/// <see cref="SmallestScale"/> of its size, wrapped where that helps. A word is never broken inside, so a long word
/// shrinks the text instead. One fitter belongs to one label and remembers its last answer, so a label that does not
/// change costs nothing from frame to frame.
/// </summary>
public sealed class TextFitter
{
    /// <summary>The smallest fraction of its size a text is shrunk to; a text that still does not fit is drawn at it.</summary>
    public const float SmallestScale = 0.4f;

    private const float Step = 0.05f;
    private const float Slack = 0.5f;

    private readonly List<TextLine> _lines = new();
    private float[] _advances = [];
    private string? _text;
    private Font? _font;
    private float _size, _width, _height, _lineSpacing;
    private bool _wrap, _adapt;
    private FittedText _last;

    /// <summary>
    /// How <paramref name="text"/> is drawn in a box of <paramref name="box"/> pixels at <paramref name="size"/> pixels,
    /// wrapped at the box's width if <paramref name="wrap"/>; with <paramref name="adapt"/> off, only whether it fits
    /// as asked.
    /// </summary>
    public FittedText Fit(ITextMeasurer measurer, Font? font, string text, float size, Vector2 box, bool wrap, float lineSpacing = 1f, bool adapt = true)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        ArgumentNullException.ThrowIfNull(text);
        if (string.Equals(text, _text, StringComparison.Ordinal) && font == _font && size == _size && box.X == _width && box.Y == _height && wrap == _wrap && lineSpacing == _lineSpacing && adapt == _adapt)
            return _last;
        _text = text;
        _font = font;
        _size = size;
        _width = box.X;
        _height = box.Y;
        _wrap = wrap;
        _lineSpacing = lineSpacing;
        _adapt = adapt;
        _last = Compute(measurer, font, text, size, box, wrap, lineSpacing > 0 ? lineSpacing : 1f, adapt);
        return _last;
    }

    private FittedText Compute(ITextMeasurer measurer, Font? font, string text, float size, Vector2 box, bool wrap, float lineSpacing, bool adapt)
    {
        if (text.Length == 0 || size <= 0) return new FittedText(size, wrap, Vector2.Zero, true);
        if (_advances.Length < text.Length) _advances = new float[Math.Max(text.Length, _advances.Length * 2)];
        var longestWord = 0f;
        var word = 0f;
        for (var i = 0; i < text.Length;)
        {
            var cp = LineBreaker.ReadCodepoint(text, i, out var units);
            var advance = cp is '\r' or '\n' ? 0 : measurer.Measure(font, text.AsSpan(i, units), size).X;
            _advances[i] = advance;
            if (cp is ' ' or '\n' || LineBreaker.IsWide(cp)) word = 0;
            else word += advance;
            if (LineBreaker.IsWide(cp)) longestWord = MathF.Max(longestWord, advance);
            longestWord = MathF.Max(longestWord, word);
            i += units;
        }
        var lineHeight = measurer.Measure(font, ReadOnlySpan<char>.Empty, size).Y;
        if (TryAt(1f, wrap, out var fitted) || !adapt) return fitted;
        if (!wrap && TryAt(1f, true, out fitted)) return fitted;
        for (var scale = 1f - Step; scale > SmallestScale - Step / 2; scale -= Step)
            if (TryAt(scale, true, out fitted)) return fitted;
        TryAt(SmallestScale, true, out fitted);
        return fitted with { Fits = false };

        bool TryAt(float scale, bool wrapped, out FittedText result)
        {
            LineBreaker.Break(text, _advances.AsSpan(0, text.Length), wrapped ? box.X / scale : float.PositiveInfinity, _lines);
            var widest = 0f;
            foreach (var line in _lines) widest = MathF.Max(widest, line.Width);
            var px = size * scale;
            // One line needs the font's size of height; each further line a line's advance.
            var height = px + (_lines.Count - 1) * lineHeight * scale * lineSpacing;
            var extent = new Vector2(widest * scale, _lines.Count == 1 ? lineHeight * scale : lineHeight * scale * (1 + (_lines.Count - 1) * lineSpacing));
            var fits = widest * scale <= box.X + Slack && height <= box.Y + Slack && (!wrapped || longestWord * scale <= box.X + Slack);
            result = new FittedText(px, wrapped, extent, fits);
            return fits;
        }
    }
}

/// <summary>How a text is drawn: its font size and wrapping in pixels, the size of its block of lines, and whether it fits its box.</summary>
public readonly record struct FittedText(float Size, bool Wrap, Vector2 Extent, bool Fits);
