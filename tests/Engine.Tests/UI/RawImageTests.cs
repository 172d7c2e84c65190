/*
 * Checks that a RawImage draws the chosen part of its texture over its whole rectangle, and that
 * texture changes and copies behave. Tests add the image with Add, step the host, and inspect the
 * draw commands from ui.Drawn. The 540 by 960 screen halves canvas units, so the 400 by 200
 * element covers 200 by 100 pixels.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RawImageTests
{
    private static RawImage Add(UiScene ui)
    {
        var obj = new SceneObject("raw", ui.Root, rectTransform: true);
        // Anchor and pivot at the top-left put the element at (0, 0) in draw commands, where y
        // grows downward.
        obj.RectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(400, 200), new Vector2(0, 1));
        return obj.AddComponent<RawImage>();
    }

    /// <summary>
    /// UV y counts from the bottom while source y counts from the top, so the row is (1 - y - h) *
    /// 100. With y = 0 and h = 0.25 that gives 75, the bottom quarter of the texture.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 200, 100)]
    [InlineData(0.5f, 0, 0.5f, 1, 100, 0, 100, 100)]
    [InlineData(0, 0, 1, 0.25f, 0, 75, 200, 25)]
    [InlineData(0.25f, 0.5f, 0.5f, 0.5f, 50, 0, 100, 50)]
    public void The_uv_rect_picks_the_texture_part_stretched_over_the_rect(float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        using var ui = new UiScene(540, 960);
        var raw = Add(ui);
        var texture = new Texture2D(200, 100);
        raw.Texture = texture;
        raw.UvRect = new Rect(x, y, w, h);
        raw.Color = new Color(1, 0, 0, 0.5f);
        ui.Host.Step();

        var cmd = Assert.Single(ui.Drawn());
        Assert.Equal(DrawKind.Texture, cmd.Kind);
        Assert.Same(texture, cmd.Texture);
        // The destination stays the same in all the cases; only the source changes with the UV
        // rectangle.
        Assert.Equal(new Rect(0, 0, 200, 100), cmd.Destination);
        Assert.Equal(new Rect(sx, sy, sw, sh), cmd.Source);
        Assert.Equal(new Color(1, 0, 0, 0.5f), cmd.Color);
    }

    [Fact]
    public void Without_a_texture_nothing_is_drawn_and_a_new_texture_shows_at_once()
    {
        using var ui = new UiScene(540, 960);
        var raw = Add(ui);
        ui.Host.Step();
        Assert.Empty(ui.Drawn());
        // The default UV rectangle covers the whole texture, which is why the source below is the
        // full 8 by 8.
        Assert.Equal(new Rect(0, 0, 1, 1), raw.UvRect);

        raw.Texture = new Texture2D(8, 8);
        ui.Host.Step();
        Assert.Equal(new Rect(0, 0, 8, 8), Assert.Single(ui.Drawn()).Source);
        raw.Texture = null;
        ui.Host.Step();
        Assert.Empty(ui.Drawn());
    }

    [Fact]
    public void An_instantiated_raw_image_shares_the_texture_and_copies_the_uv_rect()
    {
        using var ui = new UiScene(540, 960);
        var raw = Add(ui);
        raw.Texture = new Texture2D(8, 8);
        raw.UvRect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        var copy = SceneObject.Instantiate(raw, ui.Root);
        Assert.Same(raw.Texture, copy.Texture);
        Assert.Equal(raw.UvRect, copy.UvRect);
        ui.Host.Step();
        // Original and copy both draw the upper-right quarter: x = 0.5 * 8 = 4 and y = (1 - 0.5 -
        // 0.5) * 8 = 0.
        Assert.Equal(2, ui.Drawn().Count(d => d.Source == new Rect(4, 0, 4, 4)));
    }
}
