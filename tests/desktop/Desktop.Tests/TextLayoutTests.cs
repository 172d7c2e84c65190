/*
 * Checks where TextLayout breaks lines and how wide it reports them, using invented glyph advances
 * so that widths can be added up by hand. Build fills Lines with start and end indexes into the
 * text, and the tests cut the text with them to see what each line holds.
 */
using Engine.Desktop.Fonts;
using Engine.Rendering;

namespace Desktop.Tests;

public sealed class TextLayoutTests
{
    /// <summary>Half an em for ASCII, a full em for everything else: at size 10, "a" is 5 px and "华" 10 px; "i" and the space are 1 px.</summary>
    private sealed class FixedAdvances : IGlyphAdvances
    {
        /// <summary>
        /// The narrow pair is tested first, since both are also below 0x80 and would otherwise get
        /// half an em.
        /// </summary>
        public float AdvanceEm(Font? font, int codepoint) => codepoint is 'i' or ' ' ? 0.1f : codepoint < 0x80 ? 0.5f : 1f;
    }

    /// <summary>
    /// Bars mark the breaks, so an empty line shows as two bars together; the null font is fine
    /// because the fixed advances ignore it.
    /// </summary>
    private static string Lines(string text, float wrapWidth)
    {
        var layout = new TextLayout(new FixedAdvances());
        layout.Build(null, text, 10, wrapWidth);
        return string.Join("|", layout.Lines.Select(l => text[l.Start..l.End]));
    }

    /// <summary>
    /// At size 10 "hello" is 25 px and "hello world" 25 + 1 + 25 = 51, so a width of 30 breaks it.
    /// "你好" fills 20 exactly, but the comma may not start a line, so "好" moves down with it.
    /// "aaaaa，" is 35 and cannot fit in 30, so there the comma does stand alone.
    /// </summary>
    [Theory]
    [InlineData("hello world", float.PositiveInfinity, "hello world")]
    [InlineData("hello world", 30, "hello|world")]
    [InlineData("hello   world", 30, "hello|world")]
    [InlineData("hello world", 26, "hello|world")]
    [InlineData("ab\ncd", float.PositiveInfinity, "ab|cd")]
    [InlineData("ab\n\ncd", float.PositiveInfinity, "ab||cd")]
    [InlineData("华容道开始", 30, "华容道|开始")]
    [InlineData("Hi 华容道", 25, "Hi 华|容道")]
    [InlineData("abcdefghij", 20, "abcd|efgh|ij")]
    [InlineData("你好，世界", 20, "你|好，|世界")]
    [InlineData("“华容”道", 30, "“华|容”道")]
    [InlineData("\uF04B开始", 20, "\uF04B开|始")]
    [InlineData("", 20, "")]
    [InlineData("i aaaaa，", 30, "i|aaaaa|，")]
    public void Breaks_lines_at_spaces_between_wide_characters_and_where_a_word_overflows(string text, float wrapWidth, string expected)
        => Assert.Equal(expected, Lines(text, wrapWidth));

    [Fact]
    public void Line_widths_leave_out_the_spaces_a_break_hangs()
    {
        var layout = new TextLayout(new FixedAdvances());
        // The space after "world" would fit, 52 of 55, yet the line measures 51; "and more" is 15
        // + 1 + 20 = 36.
        layout.Build(null, "hello world and more", 10, 55);
        Assert.Equal(["hello world", "and more"], layout.Lines.Select(l => "hello world and more"[l.Start..l.End]));
        Assert.Equal([51f, 36f], layout.Lines.Select(l => l.Width));
        Assert.Equal(51f, layout.MaxLineWidth);
    }

    [Fact]
    public void No_line_passes_the_width_and_no_character_is_lost()
    {
        var layout = new TextLayout(new FixedAdvances());
        const string text = "华容道 is a sliding block puzzle，横刀立马 and 兵分四路 are two of its stages，i ii iiiiiii。";
        foreach (var width in new[] { 20f, 35f, 50f, 80f, 123f })
        {
            layout.Build(null, text, 10, width);
            Assert.All(layout.Lines, l => Assert.True(l.Width <= width, $"line '{text[l.Start..l.End]}' is {l.Width} px at width {width}"));
            // Spaces are removed from both sides because breaks drop them; the rest must match in
            // order. The same layout is rebuilt for each width, so lines left from an earlier
            // build would fail here.
            Assert.Equal(text.Replace(" ", ""), string.Concat(layout.Lines.Select(l => text[l.Start..l.End])).Replace(" ", ""));
        }
    }
}
