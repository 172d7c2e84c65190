/*
 * Checks where text is split into lines for a given width. The helpers give simple character
 * widths, run the breaker, and show the lines joined by bars so that expected breaks can be read
 * directly. The remaining tests check the returned indexes and widths, and rules that hold at
 * several widths.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class LineBreakerTests
{
    /// <summary>Every character (code point) is 10 wide; the second unit of a surrogate pair gets a stray value that must not count.</summary>
    private static List<TextLine> Break(string text, float wrapWidth)
    {
        var advances = new float[text.Length];
        for (var i = 0; i < text.Length; i++) advances[i] = char.IsLowSurrogate(text[i]) ? 1000 : 10;
        var lines = new List<TextLine>();
        LineBreaker.Break(text, advances, wrapWidth, lines);
        return lines;
    }

    private static string Shown(string text, float wrapWidth) => string.Join("|", Break(text, wrapWidth).Select(l => text[l.Start..l.End]));

    /// <summary>
    /// A width of zero or infinity means no wrapping. In "你好，世界" at 20, "你好" would fit, but the
    /// comma may not start a line, so 好 moves down with it. A word wider than the line is cut at
    /// the width.
    /// </summary>
    [Theory]
    [InlineData("ab cd", 0, "ab cd")]
    [InlineData("ab cd", float.PositiveInfinity, "ab cd")]
    [InlineData("ab cd", 40, "ab|cd")]
    [InlineData("ab   cd", 40, "ab|cd")]
    [InlineData("ab\ncd", 0, "ab|cd")]
    [InlineData("ab\n\ncd", 0, "ab||cd")]
    [InlineData("abcdefg", 30, "abc|def|g")]
    [InlineData("华容道开始", 30, "华容道|开始")]
    [InlineData("ab华容", 30, "ab华|容")]
    [InlineData("你好，世界", 20, "你|好，|世界")]
    [InlineData("“华容”道", 30, "“华|容”道")]
    [InlineData("〈华容〉道", 30, "〈华|容〉道")]
    [InlineData("华容·道", 20, "华|容·|道")]
    [InlineData("\uF04B开始", 20, "\uF04B开|始")]
    [InlineData("\U00020000\U00020001\U00020002", 20, "\U00020000\U00020001|\U00020002")]
    [InlineData("a\U00020000b", 20, "a\U00020000|b")]
    [InlineData("ab:cd", 30, "ab:|cd")]
    [InlineData("", 20, "")]
    public void Breaks_at_line_feeds_spaces_and_between_wide_characters_keeping_punctuation_with_its_neighbour(string text, float wrapWidth, string expected)
        => Assert.Equal(expected, Shown(text, wrapWidth));

    [Fact]
    public void Spaces_at_a_wrap_hang_uncounted_and_the_next_line_starts_after_them()
    {
        const string text = "ab  cd ef\ngh ";
        var lines = Break(text, 45);
        // A wrap sets BreakEnd past the hanging spaces, to the next line's start. At the line feed
        // BreakEnd is 9, the feed itself, and the next line starts at 10. The space ending the
        // text is counted, giving 30.
        Assert.Equal([(0, 2, 4, 20f), (4, 6, 7, 20f), (7, 9, 9, 20f), (10, 13, 13, 30f)], lines.Select(l => (l.Start, l.End, l.BreakEnd, l.Width)));
    }

    [Fact]
    public void No_line_passes_the_width_and_no_character_is_lost()
    {
        const string text = "华容道 is a sliding block puzzle，横刀立马 and 兵分四路〈two stages〉\U00020000 i ii。";
        // At 10 only one character fits, so even punctuation has to part from its neighbour.
        foreach (var width in new[] { 10f, 35f, 50f, 80f, 123f })
        {
            var lines = Break(text, width);
            Assert.All(lines, l => Assert.True(l.Width <= width, $"line '{text[l.Start..l.End]}' is {l.Width} wide at {width}"));
            // Spaces are left out of the comparison because those hanging at a wrap lie outside
            // Start and End.
            Assert.Equal(text.Replace(" ", ""), string.Concat(lines.Select(l => text[l.Start..l.End])).Replace(" ", ""));
            for (var n = 1; n < lines.Count; n++) Assert.Equal(lines[n - 1].BreakEnd, lines[n].Start);
        }
    }
}
