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
