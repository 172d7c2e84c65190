using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TextFitterTests
{
    // The approximate metrics: 0.55 em for a Latin character, 1 em for a wide one, lines 1.2 em apart.
    private static readonly ApproximateTextMeasurer Metrics = new();

    [Theory]
    [InlineData("Play", 400, 60, false, 20, false, true)] // fits as asked
    [InlineData("Leave this stage now", 150, 60, false, 20, true, true)] // wraps at its spaces into three lines
    [InlineData("Leave this stage now", 150, 20, false, 13, true, true)] // no room for a second line: smaller, on one line
    [InlineData("Extraordinarily", 100, 60, false, 12, true, true)] // one long word: smaller, never broken inside
    [InlineData("要离开本关吗？", 90, 60, false, 20, true, true)] // wide characters break between any two
    [InlineData("Supercalifragilistic", 20, 20, false, 8, true, false)] // cannot fit: drawn at the smallest size, said so
    public void A_text_is_drawn_as_asked_else_wrapped_else_smaller_and_says_whether_it_fits(string text, float width, float height, bool wrap, float size, bool wraps, bool fits)
    {
        var fitted = new TextFitter().Fit(Metrics, null, text, 20, new Vector2(width, height), wrap);

        Assert.Equal(size, fitted.Size, 0.01f);
        Assert.Equal(wraps, fitted.Wrap);
        Assert.Equal(fits, fitted.Fits);
        if (fits) Assert.True(fitted.Extent.X <= width + 0.5f, $"{fitted.Extent.X} wide in {width}");
    }

    [Fact]
    public void Without_adapting_it_only_says_whether_the_text_fits_as_asked()
    {
        var fitted = new TextFitter().Fit(Metrics, null, "Leave this stage now", 20, new Vector2(150, 60), wrap: false, adapt: false);

        Assert.Equal(20, fitted.Size);
        Assert.False(fitted.Wrap);
        Assert.False(fitted.Fits);
        Assert.Equal(20 * 0.55f * 20, fitted.Extent.X, 0.01f);
    }
}
