using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Places styled runs of text in a rectangle, in screen pixels relative to the rectangle's top left: lines
/// break by the <see cref="LineBreaker"/> rule that plain labels follow too, and align as labels do.
/// Kept by its owner and rebuilt only when what it depends on changes, so a steady label allocates nothing.
/// </summary>
internal sealed class RichTextLayout
{
    /// <summary>One piece to draw: a run's characters on one line.</summary>
    public readonly record struct Piece(int Run, string Text, float X, float Top, float Width, float Height, float Baseline, float FontSize);

    private readonly record struct Line(int Start, int End, float Width, float Top, float Height, float Ascent, float X);

    private readonly List<Piece> _pieces = new();
    private readonly List<Line> _lines = new();
    private readonly List<TextLine> _broken = new();
    private float[] _advances = [];
    private int[] _runOf = [];
    private int _version = -1;
    private Font? _font;
    private float _baseSize, _width, _height, _lineSpacing;
    private TextAnchor _alignment;
    private bool _wrap;
    private ITextMeasurer? _measurer;

    public IReadOnlyList<Piece> Pieces => _pieces;

    /// <summary>Lays the text out unless nothing has changed since the last time.</summary>
    /// <param name="measurer">Measures the characters of the fonts.</param>
    /// <param name="text">The text without its markup.</param>
    /// <param name="runs">The spans of the text with their own size, colour or font.</param>
    /// <param name="version">Changes whenever the text or its runs change.</param>
    /// <param name="baseSize">The font size in pixels that runs without a size of their own use.</param>
    /// <param name="pixelsPerUnit">Screen pixels per canvas unit, for the runs' own sizes.</param>
    /// <param name="font">The label's font; runs without a font of their own use it.</param>
    /// <param name="size">The label's rectangle in pixels.</param>
    /// <param name="alignment">Where the lines stand in the rectangle.</param>
    /// <param name="wrap">Whether lines wrap at the rectangle's width.</param>
    /// <param name="lineSpacing">The line advance as a multiple of the font's line height.</param>
    public void Build(ITextMeasurer measurer, string text, IReadOnlyList<TextRun> runs, int version, Font? font, float baseSize, float pixelsPerUnit,
        Vector2 size, TextAnchor alignment, bool wrap, float lineSpacing)
    {
        if (version == _version && ReferenceEquals(measurer, _measurer) && font == _font && baseSize == _baseSize && size.X == _width && size.Y == _height
            && alignment == _alignment && wrap == _wrap && lineSpacing == _lineSpacing)
            return;
        _version = version;
        _measurer = measurer;
        _font = font;
        _baseSize = baseSize;
        _width = size.X;
        _height = size.Y;
        _alignment = alignment;
        _wrap = wrap;
        _lineSpacing = lineSpacing;
        Measure(measurer, text, runs, font, baseSize, pixelsPerUnit);
        BreakLines(text, wrap ? size.X : float.PositiveInfinity);
        Place(measurer, text, runs, font, baseSize, pixelsPerUnit);
    }

    /// <summary>The caret's rectangle (top left, pixels) before the character at an index of the shown text.</summary>
    public Rect CaretAt(int index, float width)
    {
        if (_lines.Count == 0) return default;
        var n = _lines.Count - 1;
        for (var i = 0; i < _lines.Count; i++)
            if (index <= _lines[i].End) { n = i; break; }
        var line = _lines[n];
        var x = line.X;
        for (var i = line.Start; i < Math.Min(index, line.End); i++) x += _advances[i];
        return new Rect(x, line.Top, width, line.Height);
    }

    private void Measure(ITextMeasurer measurer, string text, IReadOnlyList<TextRun> runs, Font? font, float baseSize, float ppu)
    {
        if (_advances.Length < text.Length)
        {
            _advances = new float[text.Length];
            _runOf = new int[text.Length];
        }
        Array.Fill(_runOf, -1, 0, text.Length);
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var px = RunPixels(run, baseSize, ppu);
            for (var i = run.Start; i < run.Start + run.Length; i++)
            {
                _runOf[i] = r;
                var c = text[i];
                if (char.IsLowSurrogate(c) && i > run.Start && char.IsHighSurrogate(text[i - 1]))
                {
                    _advances[i] = 0;
                    continue;
                }
                var units = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
                _advances[i] = c is '\n' or '\r' ? 0 : measurer.Measure(font, text.AsSpan(i, units), px).X;
            }
        }
    }

    private static float RunPixels(TextRun run, float baseSize, float ppu) => run.Size <= 0 ? baseSize : run.SizeIsPercent ? baseSize * run.Size / 100f : run.Size * ppu;

    private void BreakLines(string text, float wrapWidth)
    {
        LineBreaker.Break(text, _advances.AsSpan(0, text.Length), wrapWidth, _broken);
        _lines.Clear();
        foreach (var line in _broken) _lines.Add(new Line(line.Start, line.BreakEnd, line.Width, 0, 0, 0, 0));
    }

    private void Place(ITextMeasurer measurer, string text, IReadOnlyList<TextRun> runs, Font? font, float baseSize, float ppu)
    {
        _pieces.Clear();
        var baseHeight = measurer.Measure(font, ReadOnlySpan<char>.Empty, baseSize).Y;
        var baseAscent = measurer.Ascent(font, baseSize);
        var spacing = _lineSpacing > 0 ? _lineSpacing : 1f;
        var top = 0f;
        var block = 0f;
        for (var n = 0; n < _lines.Count; n++)
        {
            var line = _lines[n];
            float height = 0, ascent = 0;
            for (var i = line.Start; i < line.End; i++)
            {
                if (_runOf[i] < 0 || (i > line.Start && _runOf[i] == _runOf[i - 1])) continue;
                var px = RunPixels(runs[_runOf[i]], baseSize, ppu);
                height = MathF.Max(height, measurer.Measure(font, ReadOnlySpan<char>.Empty, px).Y);
                ascent = MathF.Max(ascent, measurer.Ascent(font, px));
            }
            if (height <= 0)
            {
                height = baseHeight;
                ascent = baseAscent;
            }
            _lines[n] = line with { Top = top, Height = height, Ascent = ascent };
            block = top + height;
            top += height * spacing;
        }
        var offsetY = _alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => _height - block,
            _ => (_height - block) / 2,
        };
        for (var n = 0; n < _lines.Count; n++)
        {
            var line = _lines[n];
            var x = _alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => _width - line.Width,
                _ => (_width - line.Width) / 2,
            };
            line = line with { Top = line.Top + offsetY, X = x };
            _lines[n] = line;
            var baseline = line.Top + line.Ascent;
            var i = line.Start;
            while (i < line.End)
            {
                var r = _runOf[i];
                var start = i;
                var w = 0f;
                while (i < line.End && _runOf[i] == r)
                {
                    w += _advances[i];
                    i++;
                }
                if (r < 0) continue;
                var end = i;
                while (end > start && text[end - 1] is '\r') end--;
                if (end == start) continue;
                var px = RunPixels(runs[r], baseSize, ppu);
                var pieceTop = baseline - measurer.Ascent(font, px);
                _pieces.Add(new Piece(r, text.Substring(start, end - start), x, pieceTop, w, measurer.Measure(font, ReadOnlySpan<char>.Empty, px).Y, baseline, px));
                x += w;
            }
        }
    }
}
