using Engine.Desktop.Window;

namespace Desktop.Tests;

/// <summary>The caret of the field being edited as the window rectangle the input method is placed by.</summary>
public sealed class TextInputAreaTests
{
    [Theory]
    [InlineData(10.5f, 20.25f, 3f, 40f, 1f, 10, 20, 4, 41)]
    [InlineData(21f, 40f, 3f, 80f, 2f, 10, 20, 2, 40)]
    [InlineData(30f, 60f, 1f, 0f, 3f, 10, 20, 1, 1)]
    public void The_caret_in_framebuffer_pixels_becomes_the_whole_window_rectangle_around_it(float x, float y, float width, float height, float pixelScale, int ax, int ay, int aw, int ah)
    {
        var area = SdlWindow.TextInputArea(new Rect(x, y, width, height), pixelScale);

        Assert.Equal((ax, ay, aw, ah), (area.x, area.y, area.w, area.h));
    }
}
