using Engine.Rendering;
using EngineFont = Engine.Rendering.Font;

namespace Engine.Desktop.Fonts;

/// <summary>
/// Breaks text into lines for drawing and measuring alike, by the engine's <see cref="LineBreaker"/> over the
/// advances of the fonts that draw each character. Reused from call to call, so laying out allocates nothing once
/// its buffers have grown.
/// </summary>
internal sealed class TextLayout(IGlyphAdvances advances)
{
    private readonly List<TextLine> _lines = new();
    private float[] _advances = [];

    public IReadOnlyList<TextLine> Lines => _lines;

    public float MaxLineWidth { get; private set; }

    public void Build(EngineFont? font, ReadOnlySpan<char> text, float size, float wrapWidth)
    {
        if (_advances.Length < text.Length) _advances = new float[Math.Max(text.Length, _advances.Length * 2)];
        for (var i = 0; i < text.Length;)
        {
            var cp = LineBreaker.ReadCodepoint(text, i, out var units);
            _advances[i] = cp is '\r' or '\n' ? 0 : advances.AdvanceEm(font, cp) * size;
            i += units;
        }
        LineBreaker.Break(text, _advances.AsSpan(0, text.Length), wrapWidth, _lines);
        MaxLineWidth = 0;
        foreach (var line in _lines)
            if (line.Width > MaxLineWidth) MaxLineWidth = line.Width;
    }

    public static int ReadCodepoint(ReadOnlySpan<char> text, int index, out int units) => LineBreaker.ReadCodepoint(text, index, out units);
}
