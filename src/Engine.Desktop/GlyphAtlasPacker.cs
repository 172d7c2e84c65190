using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Packs rasterised glyphs into one atlas image in shelves, tallest first, on a power-of-two width and only as many
/// rows as the glyphs need. raylib's own packer sizes its atlas as a square power of two with a row per line of
/// text, which for the Chinese subset came to 4096 × 4096, more than twice the pixels the glyphs take; the atlas
/// is uploaded to the GPU while the player waits for the first frame. The image is grey with the coverage in alpha,
/// as raylib draws fonts, and both it and the rectangles live in raylib's allocator, which frees them.
/// </summary>
internal static class GlyphAtlasPacker
{
    /// <summary>
    /// Places each glyph's image with <paramref name="padding"/> empty pixels on every side. The rectangles, one per
    /// glyph in glyph order, exclude the padding, as raylib's do.
    /// </summary>
    public static unsafe Image Pack(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        var order = new int[count];
        long area = 0;
        var widest = 1;
        for (var i = 0; i < count; i++)
        {
            order[i] = i;
            var w = glyphs[i].Image.Width + 2 * padding;
            area += (long)w * (glyphs[i].Image.Height + 2 * padding);
            widest = Math.Max(widest, w);
        }
        Array.Sort(order, (a, b) => glyphs[b].Image.Height.CompareTo(glyphs[a].Image.Height));
        var width = AtlasWidth(area, widest);

        // Shelves: a glyph goes to the right of the previous one, or starts a new shelf below the tallest so far.
        var positions = new (int X, int Y)[count];
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var w = glyphs[i].Image.Width + 2 * padding;
            var h = glyphs[i].Image.Height + 2 * padding;
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            positions[i] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        var height = Math.Max(1, y + shelf);

        var bytes = 2L * width * height;
        if (bytes > int.MaxValue) throw new InvalidDataException($"The glyphs need an atlas of {width} × {height} pixels, more than one texture holds.");
        var data = (byte*)Raylib.MemAlloc((uint)bytes);
        recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * Math.Max(1, count)));
        if (data == null || recs == null)
        {
            Raylib.MemFree(data);
            Raylib.MemFree(recs);
            recs = null;
            throw new OutOfMemoryException($"No memory for a glyph atlas of {width} × {height} pixels.");
        }
        // White everywhere; only the alpha channel carries the glyphs, so padding is transparent. Filled as
        // grey-alpha pairs in one vectorised pass: the atlas is megabytes, and the first frame waits for it.
        new Span<ushort>(data, (int)(bytes / 2)).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var left = positions[i].X + padding;
            var top = positions[i].Y + padding;
            recs[i] = new Rectangle(left, top, image.Width, image.Height);
            // LoadFontData rasterises to one byte of coverage per pixel; anything else has no outline to show.
            if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale) continue;
            var source = (byte*)image.Data;
            for (var row = 0; row < image.Height; row++)
            {
                var to = data + 2L * ((long)(top + row) * width + left) + 1;
                var from = source + (long)row * image.Width;
                for (var col = 0; col < image.Width; col++) to[2 * col] = from[col];
            }
        }
        return new Image
        {
            Data = data,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
    }

    /// <summary>The narrowest power of two that holds the widest glyph and makes the atlas at most about twice as tall as wide.</summary>
    private static int AtlasWidth(long area, int widest)
    {
        var width = 64;
        while (width < widest || (long)width * width * 2 < area * 5 / 4) width *= 2;
        return width;
    }
}
