using System.Numerics;

namespace Engine.Desktop.Fonts;

/// <summary>
/// A font's glyph images in one coverage image (a byte a pixel) of a fixed width that grows downward as glyphs are
/// added: each glyph goes to the right of the previous one on the current shelf, or starts a new shelf below. Only
/// the glyphs that text has asked for take room, so the atlas the first screen uploads holds the few dozen
/// characters it shows rather than the whole character set. The window draws the coverage as white's alpha.
/// </summary>
internal sealed class GlyphAtlas
{
    private int _x;
    private int _y;
    private int _shelf;

    public GlyphAtlas(int width, int padding, int initialHeight = 256)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        Width = width;
        Padding = padding;
        Height = Math.Max(1, initialHeight);
        Pixels = NewPixels(Width * Height);
    }

    public int Width { get; }

    public int Height { get; private set; }

    public int Padding { get; }

    /// <summary>
    /// The rows the shelves so far reach, padding included, rounded up to a power of two: the part of the atlas worth
    /// a texture (the rest is room for glyphs still to come). A power of two, so that each mipmap level halves the
    /// rows exactly and a glyph samples the same texels at every level as it would in the whole atlas.
    /// </summary>
    public int UsedHeight => Math.Min(Height, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, _y + _shelf)));

    /// <summary>Coverage bytes, rows from top to bottom.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>
    /// Copies a glyph image of one coverage byte per pixel into the atlas with <see cref="Padding"/> empty pixels on
    /// every side, and returns where its pixels (without the padding) are.
    /// </summary>
    public (int X, int Y) Add(ReadOnlySpan<byte> coverage, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (coverage.Length < width * height) throw new ArgumentException($"A {width} × {height} glyph needs {width * height} bytes, not {coverage.Length}.", nameof(coverage));
        var w = width + 2 * Padding;
        var h = height + 2 * Padding;
        if (w > Width) throw new InvalidDataException($"A glyph {width} pixels wide does not fit an atlas {Width} pixels wide.");
        if (_x + w > Width)
        {
            _x = 0;
            _y += _shelf;
            _shelf = 0;
        }
        if (_y + h > Height) Grow(_y + h);
        var left = _x + Padding;
        var top = _y + Padding;
        for (var row = 0; row < height; row++)
            coverage.Slice(row * width, width).CopyTo(Pixels.AsSpan((top + row) * Width + left, width));
        _x += w;
        _shelf = Math.Max(_shelf, h);
        return (left, top);
    }

    private void Grow(int needed)
    {
        var height = Height;
        while (height < needed) height *= 2;
        if ((long)Width * height > int.MaxValue) throw new InvalidDataException($"The glyphs need an atlas of {Width} × {height} pixels, more than one texture holds.");
        var pixels = NewPixels(Width * height);
        Pixels.CopyTo(pixels, 0);
        Pixels = pixels;
        Height = height;
    }

    // No coverage anywhere yet, so padding is empty.
    private static byte[] NewPixels(int count) => new byte[count];
}
