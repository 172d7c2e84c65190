/*
 * Tests text drawing at two levels. FontAtlasTests loads the real bundled fonts through
 * ResourceStore and AtlasFont and checks which characters get a glyph, that measuring leaves the
 * atlas alone, and that placement stays stable as the atlas grows. GlyphAtlasTests feeds made-up
 * pixel blocks straight into GlyphAtlas and checks the packing pixel by pixel. A character the
 * font lacks is recognised by comparing its Source rectangle with that of the question mark, so
 * those tests fetch that glyph first.
 */
using Engine.Content;
using Engine.Desktop.Fonts;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>The bundled fonts rasterise completely, glyph by glyph as text asks for them, into an atlas that grows only as far as needed.</summary>
public class FontAtlasTests
{
    /// <summary>
    /// Reads from the Content folder beside the test binaries, so the fonts must be copied there by
    /// the build; a font that is not found fails the test here and not later.
    /// </summary>
    private static Font Bundled(string path)
    {
        var font = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "Content")).Load<Font>(path);
        Assert.NotNull(font);
        return font;
    }

    [Theory]
    [InlineData("Fonts/NotoSansSC-Subset")]
    [InlineData("Fonts/IconFont")]
    public void Every_character_of_a_bundled_font_has_a_glyph_of_its_own(string path)
    {
        var font = Bundled(path);
        using var native = AtlasFont.Load(font);
        Assert.True(native.TryGetGlyph('?', out var question));
        var missing = new List<int>();
        foreach (var cp in font.Codepoints)
        {
            // A character counts as missing if it has no glyph, if it shares the question mark's
            // place in the atlas, or if it is not white space and its source is 32 pixels wide or
            // less. The question mark itself is spared the comparison, as it would match itself.
            if (!native.TryGetGlyph(cp, out var g) || (cp != '?' && g.Source.Equals(question.Source)) || (!char.IsWhiteSpace((char)cp) && g.Source.Width <= 32)) missing.Add(cp);
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void The_chinese_font_draws_the_common_characters_a_player_types_into_a_name()
    {
        var font = Bundled("Fonts/NotoSansSC-Subset");
        using var native = AtlasFont.Load(font);
        Assert.True(native.TryGetGlyph('?', out var question));
        foreach (var ch in "我的第一个关卡：张飞守桥，赵云救阿斗！")
            Assert.True(font.Codepoints.Contains(ch) && native.TryGetGlyph(ch, out var g) && !g.Source.Equals(question.Source), $"{ch} is not drawn");
    }

    [Theory]
    [InlineData("Fonts/NotoSansSC-Subset")]
    [InlineData("Fonts/IconFont")]
    public void Measuring_rasterises_nothing_and_gives_the_advance_the_drawn_glyph_has(string path)
    {
        var font = Bundled(path);
        using var measured = AtlasFont.Load(font);
        using var drawn = AtlasFont.Load(font);
        var codepoints = font.Codepoints.Take(400).ToArray();
        var advances = codepoints.Select(measured.AdvanceEm).ToArray();
        // An AtlasFont that was never asked for anything gives the size to compare with, so growth
        // caused by measuring would show.
        Assert.Equal(AtlasFont.Load(font).AtlasPixels, measured.AtlasPixels);
        for (var i = 0; i < codepoints.Length; i++)
        {
            Assert.True(drawn.TryGetGlyph(codepoints[i], out var g));
            // The drawn advance is in pixels at the atlas's em size; dividing by EmPixels brings
            // it to em units. The comparison has no tolerance, so both paths must come to the same
            // number.
            Assert.Equal(g.Advance / drawn.EmPixels, advances[i]);
        }
    }

    [Fact]
    public void Many_characters_at_once_land_where_they_would_one_by_one()
    {
        var font = Bundled("Fonts/NotoSansSC-Subset");
        var text = "华容道 开始游戏设置返回关卡选择帮助退出最佳步数时间 0123456789 ABCxyz！？";
        using var together = AtlasFont.Load(font);
        using var apart = AtlasFont.Load(font);
        // One batch against one call per character, in the same order. The space occurs three
        // times, so a repeated character is covered as well.
        together.Prepare(text);
        foreach (var ch in text) apart.Prepare(ch.ToString());
        foreach (var ch in text)
        {
            Assert.True(together.TryGetGlyph(ch, out var a));
            Assert.True(apart.TryGetGlyph(ch, out var b));
            // Compares the whole glyph, its place in the atlas included, so packing must not
            // depend on how the text was split into calls.
            Assert.Equal(b, a);
        }
        Assert.Equal(apart.AtlasPixels, together.AtlasPixels);
    }

    [Fact]
    public void The_atlas_holds_the_characters_asked_for_and_grows_with_new_ones()
    {
        using var native = AtlasFont.Load(Bundled("Fonts/NotoSansSC-Subset"));
        native.Prepare("华容道 开始游戏");
        var first = native.AtlasPixels;
        Assert.True(first <= 2048L * 256, $"{first} pixels for nine characters");
        Assert.True(native.TryGetGlyph('容', out var before));

        native.Prepare("设置 返回 0123456789");
        // More characters than the game's own texts hold (about 700): the font has some 7,500, for names a player
        // types, and only those drawn take room.
        foreach (var cp in Bundled("Fonts/NotoSansSC-Subset").Codepoints.Take(1000)) native.TryGetGlyph(cp, out _);

        Assert.True(native.AtlasPixels > first);
        // The atlas doubles as it fills: a thousand glyphs at the atlas's size take no more than 2048 × 8192.
        Assert.True(native.AtlasPixels <= 2048L * 8192, $"{native.AtlasPixels} pixels for a thousand characters");
        Assert.True(native.TryGetGlyph('容', out var after));
        // Growing must leave placed glyphs where they were: a glyph looked up before the growth
        // still has to describe the right pixels after it.
        Assert.Equal(before, after);
    }
}

/// <summary>The growing atlas: every glyph inside it, apart from the others by the padding, its pixels copied.</summary>
public class GlyphAtlasTests
{
    /// <summary>
    /// The first row has a glyph of zero width, which still claims its padding. In the second, a
    /// 40-wide glyph with padding 4 takes 48 pixels, so only two fit side by side in 128, and at 21
    /// + 8 rows even the first outgrows the initial height of 8. The third adds nothing at all.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 5, 0, 7, 1 }, 2, 64)]
    [InlineData(new[] { 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 9, 17 }, 4, 128)]
    [InlineData(new int[0], 16, 64)]
    public void Glyphs_land_whole_and_apart(int[] sizes, int padding, int width)
    {
        var atlas = new GlyphAtlas(width, padding, initialHeight: 8);
        var placed = new List<(int X, int Y, int W, int H, byte[] Pixels)>();
        for (var i = 0; i < sizes.Length; i++)
        {
            // Width and height differ so that a swapped axis shows; every pixel has its own value.
            int w = sizes[i], h = sizes[i] / 2 + 1;
            var pixels = new byte[w * h];
            // Values run from 1 to 255 and are never 0, so glyph pixels cannot be mistaken for the
            // blank padding.
            for (var p = 0; p < pixels.Length; p++) pixels[p] = (byte)(1 + (i * 31 + p) % 255);
            var (x, y) = atlas.Add(pixels, w, h);
            placed.Add((x, y, w, h, pixels));
        }

        var data = atlas.Pixels;
        Assert.Equal(atlas.Width * atlas.Height, data.Length);
        var covered = new bool[atlas.Width * atlas.Height];
        for (var i = 0; i < placed.Count; i++)
        {
            var r = placed[i];
            // The texture holds only the used rows, so every glyph must lie inside them with its padding.
            Assert.True(r.X >= padding && r.Y >= padding && r.X + r.W + padding <= atlas.Width && r.Y + r.H + padding <= atlas.UsedHeight, $"glyph {i} at {r.X},{r.Y} leaves the used rows or its padding");
            // Walks the glyph together with its border and lets each atlas pixel be claimed once.
            // Borders may not overlap either, so neighbours lie at least twice the padding apart.
            for (var y = r.Y - padding; y < r.Y + r.H + padding; y++)
                for (var x = r.X - padding; x < r.X + r.W + padding; x++)
                {
                    Assert.False(covered[y * atlas.Width + x], $"glyph {i} overlaps another at {x},{y}");
                    covered[y * atlas.Width + x] = true;
                    var inside = x >= r.X && x < r.X + r.W && y >= r.Y && y < r.Y + r.H;
                    var expected = inside ? r.Pixels[(y - r.Y) * r.W + (x - r.X)] : 0;
                    Assert.Equal(expected, data[y * atlas.Width + x]);
                }
        }
        Assert.InRange(atlas.UsedHeight, 1, atlas.Height);
        Assert.All(data[(atlas.UsedHeight * atlas.Width)..], b => Assert.Equal(0, b));
    }

    /// <summary>
    /// The glyph's 30 pixels alone would fit in 32, but with 4 of padding on both sides it needs
    /// 38.
    /// </summary>
    [Fact]
    public void A_glyph_wider_than_the_atlas_is_refused()
        => Assert.Throws<InvalidDataException>(() => new GlyphAtlas(32, 4).Add(new byte[30], 30, 1));
}
