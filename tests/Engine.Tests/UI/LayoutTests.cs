/*
 * Checks how canvas scaling, anchors, pivots and parent scale turn UI units into screen pixels.
 * The tests build a UiScene at a given size, place elements through RectTransform, and compare the
 * results with figures worked out by hand. Y grows upward from an origin at the bottom-left of the
 * screen. Rectangles compared whole in pixels pass through Round first, so float noise cannot
 * break the exact equality.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// The expected scale is the square root of (width / 1080) times (height / 1920), so both
    /// ratios weigh the same. For 2160 by 1920 that is sqrt(2 * 1) = 1.414, where a plain average
    /// would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(2160, 1920, 1.41421354f)]
    [InlineData(1080, 2340, 1.10398f)]
    public void Canvas_scale_blends_width_and_height_ratios_in_log_space(int width, int height, float expected)
    {
        using var ui = new UiScene(width, height);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 3);
        var rect = ui.Root.GetScreenRect();
        Assert.Equal(new Rect(0, 0, width, height), Round(rect));
        Assert.Equal(width / expected, ui.Root.Rect.Width, 1);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void Anchors_pivot_and_stretch_place_elements_in_screen_pixels(int width, int height)
    {
        using var ui = new UiScene(width, height);
        // Both sizes keep the 9:16 shape, so the width ratio alone equals the canvas scale.
        var s = width / 1080f;
        var centred = ui.AddImage("centred", null, new Vector2(0.5f, 0.5f), new Vector2(100, -200), new Vector2(200, 100));
        var corner = ui.AddImage("corner", null, new Vector2(0, 1), Vector2.Zero, new Vector2(100, 50));
        corner.RectTransform.Place(new Vector2(0, 1), new Vector2(20, -30), new Vector2(100, 50), pivot: new Vector2(0, 1));
        var panel = ui.AddImage("panel", null, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.RectTransform.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        var half = ui.AddImage("half", panel.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        half.RectTransform.AnchorMin = new Vector2(0.25f, 0);
        half.RectTransform.AnchorMax = new Vector2(0.75f, 1);
        half.RectTransform.SizeDelta = new Vector2(0, -100);

        // The anchor lies at (540, 960), the offset moves the centre to (640, 760), and half of
        // 200 by 100 comes off to reach the corner.
        Assert.Equal(new Rect(540 * s, 710 * s, 200 * s, 100 * s), Round(centred.RectTransform.GetScreenRect()));
        Assert.Equal(new Rect(20 * s, 1840 * s, 100 * s, 50 * s), Round(corner.RectTransform.GetScreenRect()));
        Assert.Equal(Rect.MinMax(10 * s, 20 * s, 1050 * s, 1880 * s), Round(panel.RectTransform.GetScreenRect()));
        // The panel is 1040 by 1860 units, so the quarter anchors fall at 10 + 260 and 10 + 780.
        // The size delta of -100 takes 50 off the top and 50 off the bottom.
        Assert.Equal(Rect.MinMax(270 * s, 70 * s, 790 * s, 1830 * s), Round(half.RectTransform.GetScreenRect()));
        // Rect is measured from the element's own pivot in canvas units, so it has no factor s.
        Assert.Equal(new Rect(-260, -880, 520, 1760), Round(half.RectTransform.Rect));
    }

    [Fact]
    public void Local_position_follows_the_anchored_position_and_sets_it()
    {
        using var ui = new UiScene();
        var item = ui.AddImage("item", null, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(200, 100));
        // Local position counts from the root's centre pivot: 1920 - 100 - 960 = 860.
        Assert.Equal(new Vector3(0, 860, 0), item.Transform.LocalPosition);

        var marker = ui.AddImage("marker", item.Transform, new Vector2(0, 0), Vector2.Zero, new Vector2(10, 10));
        marker.Transform.LocalPosition = new Vector3(0, -56, 0);
        // The anchor is the item's bottom-left corner, (-100, -50) from its pivot, so local (0,
        // -56) becomes (100, -6).
        Assert.Equal(new Vector2(100, -6), marker.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(540, 1820 - 56), marker.RectTransform.GetScreenRect().Center);
    }

    [Fact]
    public void Scale_of_a_parent_scales_its_children_about_its_pivot()
    {
        using var ui = new UiScene();
        var parent = ui.AddImage("parent", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var child = ui.AddImage("child", parent.Transform, new Vector2(1, 1), Vector2.Zero, new Vector2(100, 100));
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The parent's corner moves from 200 to 100 units off centre and the child shrinks to 50,
        // so its near edge is at 100 - 25 = 75.
        Assert.Equal(new Rect(540 + 75, 960 + 75, 50, 50), Round(child.RectTransform.GetScreenRect()));
    }

    [Fact]
    public void Size_with_current_anchors_accounts_for_the_anchor_span()
    {
        using var ui = new UiScene();
        var bar = ui.AddImage("bar", null, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        bar.RectTransform.AnchorMin = new Vector2(0.5f, 0);
        bar.RectTransform.AnchorMax = new Vector2(1, 0);
        bar.RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        bar.RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 80);
        Assert.Equal(new Vector2(300, 80), bar.RectTransform.Rect.Size);
        // The anchors span half of 1080, so the width delta is 300 - 540 = -240. Vertically they
        // coincide, and the delta is the size itself.
        Assert.Equal(new Vector2(-240, 80), bar.RectTransform.SizeDelta);
    }

    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
