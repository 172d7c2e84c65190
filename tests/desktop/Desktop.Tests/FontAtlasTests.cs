using Engine.Content;
using Engine.Desktop;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>The bundled fonts rasterise completely: every character the game shows has its place in the atlas.</summary>
public class FontAtlasTests
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    [Theory]
    [InlineData("Fonts/NotoSansSC-Subset")]
    [InlineData("Fonts/IconFont")]
    public unsafe void Every_character_of_a_bundled_font_has_a_glyph_in_its_atlas(string path)
    {
        var font = new ResourceStore(ContentRoot).Load<Font>(path);
        Assert.NotNull(font);
        var atlas = RaylibFont.Prepare(font);
        var recs = (Raylib_cs.Rectangle*)atlas.Recs;
        var glyphs = (Raylib_cs.GlyphInfo*)atlas.Glyphs;
        var missing = new List<int>();
        for (var i = 0; i < atlas.GlyphCount; i++)
            if (font.HasGlyph(glyphs[i].Value) && glyphs[i].Value != ' ' && recs[i].Width <= 0) missing.Add(glyphs[i].Value);
        Assert.Empty(missing);
        Assert.True(atlas.GlyphCount >= font.Codepoints.Count);
    }
}

/// <summary>The atlas packer: every glyph inside the atlas, apart from the others by the padding, its pixels copied.</summary>
public class GlyphAtlasPackerTests
{
    [Theory]
    [InlineData(new[] { 3, 5, 0, 7, 1 }, 2)]
    [InlineData(new[] { 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 9, 17 }, 4)]
    [InlineData(new int[0], 16)]
    public unsafe void Glyphs_land_whole_and_apart(int[] sizes, int padding)
    {
        var glyphs = (Raylib_cs.GlyphInfo*)Raylib_cs.Raylib.MemAlloc((uint)(sizeof(Raylib_cs.GlyphInfo) * Math.Max(1, sizes.Length)));
        for (var i = 0; i < sizes.Length; i++)
        {
            // Width and height differ so that a swapped axis shows; every pixel has its own value.
            int w = sizes[i], h = sizes[i] / 2 + 1;
            var pixels = (byte*)Raylib_cs.Raylib.MemAlloc((uint)Math.Max(1, w * h));
            for (var p = 0; p < w * h; p++) pixels[p] = (byte)(1 + (i * 31 + p) % 255);
            glyphs[i] = new Raylib_cs.GlyphInfo
            {
                Value = 'A' + i,
                Image = new Raylib_cs.Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedGrayscale },
            };
        }
        var atlas = GlyphAtlasPacker.Pack(glyphs, sizes.Length, padding, out var recs);
        try
        {
            var data = (byte*)atlas.Data;
            var covered = new bool[atlas.Width * atlas.Height];
            for (var i = 0; i < sizes.Length; i++)
            {
                var r = recs[i];
                var image = glyphs[i].Image;
                Assert.Equal((image.Width, image.Height), ((int)r.Width, (int)r.Height));
                Assert.True(r.X >= padding && r.Y >= padding && r.X + r.Width + padding <= atlas.Width && r.Y + r.Height + padding <= atlas.Height, $"glyph {i} at {r.X},{r.Y} leaves the atlas or its padding");
                for (var y = (int)r.Y - padding; y < r.Y + r.Height + padding; y++)
                for (var x = (int)r.X - padding; x < r.X + r.Width + padding; x++)
                {
                    Assert.False(covered[y * atlas.Width + x], $"glyph {i} overlaps another at {x},{y}");
                    covered[y * atlas.Width + x] = true;
                    var inside = x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height;
                    var expected = inside ? ((byte*)image.Data)[(y - (int)r.Y) * image.Width + (x - (int)r.X)] : 0;
                    Assert.Equal(255, data[2 * (y * atlas.Width + x)]);
                    Assert.Equal(expected, data[2 * (y * atlas.Width + x) + 1]);
                }
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, sizes.Length);
            Raylib_cs.Raylib.MemFree(recs);
            Raylib_cs.Raylib.UnloadImage(atlas);
        }
    }

    [Fact]
    public void The_chinese_subset_fits_an_atlas_far_smaller_than_a_square_of_its_width()
    {
        var font = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "Content")).Load<Font>("Fonts/NotoSansSC-Subset");
        Assert.NotNull(font);
        var atlas = RaylibFont.Prepare(font);
        // raylib's own packer made this 4096 × 4096; the glyphs with their padding cover about 6.5 million pixels.
        Assert.True((long)atlas.Image.Width * atlas.Image.Height <= 2048L * 4096, $"{atlas.Image.Width} × {atlas.Image.Height}");
        Raylib_cs.Raylib.UnloadImage(atlas.Image);
    }
}
