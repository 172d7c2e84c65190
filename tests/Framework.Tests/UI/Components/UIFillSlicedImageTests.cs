/*
 * Checks the mesh of UIFillSlicedImage without an engine host. Image builds a Probe with fixed
 * sizes, Probe.Build runs OnPopulateMesh on an empty VertexHelper, and Quads reduces the result to
 * x and u ranges that can be compared. The expected values follow from a 200 × 50 rectangle and
 * 20-pixel borders on a 100-pixel texture. The static helpers GetAdjustedBorders and AddQuad are
 * also called directly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.UI.Components;

namespace Framework.Tests.UI.Components;

public class UIFillSlicedImageTests
{
    /// <summary>Builds the image's geometry as the canvas would.</summary>
    private sealed class Probe : UIFillSlicedImage
    {
        public VertexHelper Build()
        {
            var vh = new VertexHelper();
            OnPopulateMesh(vh);
            return vh;
        }
    }

    // A 100 × 100 texture with 20-pixel borders on a 200 × 50 rectangle centred on its pivot: x from -100 to 100.
    private static Probe Image(float fill, bool fillCenter = true, int fillOrigin = 0, bool withSprite = true)
    {
        var obj = SceneObject.CreateTemplate("bar", null, rectTransform: true);
        obj.RectTransform.SizeDelta = new Vector2(200, 50);
        var image = obj.AddComponent<Probe>();
        if (withSprite) image.Sprite = Sprite.FromTexture(new Texture2D(100, 100)).WithBorder(new Vector4(20, 20, 20, 20));
        image.FillAmount = fill;
        image.FillCenter = fillCenter;
        image.FillOrigin = fillOrigin;
        return image;
    }

    /// <summary>The x range and u range of every quad, in build order (columns, then rows).</summary>
    private static List<(float X0, float X1, float U0, float U1)> Quads(VertexHelper vh)
    {
        var quads = new List<(float, float, float, float)>();
        // Relies on four vertices per quad in AddQuad's order, where the first is the lower left
        // corner and the third the upper right.
        for (var i = 0; i < vh.CurrentVertCount; i += 4)
        {
            var a = vh.GetVertex(i);
            var c = vh.GetVertex(i + 2);
            quads.Add((a.Position.X, c.Position.X, a.Uv0.X, c.Uv0.X));
        }
        return quads;
    }

    [Fact]
    public void A_full_fill_draws_the_whole_nine_slice_with_corners_kept()
    {
        var vh = Image(1).Build();
        var quads = Quads(vh);

        Assert.Equal(9, quads.Count);
        Assert.Equal(54, vh.CurrentIndexCount);
        // Quads are built column by column, so every third one is the bottom of a new column. The
        // borders keep their 20 units, from -100 to -80, and take 20 / 100 = 0.2 of the texture.
        Assert.Equal([(-100f, -80f, 0f, 0.2f), (-80f, 80f, 0.2f, 0.8f), (80f, 100f, 0.8f, 1f)], quads.Where((_, i) => i % 3 == 0).Select(Round));
        var first = vh.GetVertex(0);
        // The third quad is the top of the left column, and its vertex 2 is the upper right
        // corner.
        var top = vh.GetVertex(2 * 4 + 2);
        Assert.Equal((-25f, 0f), (first.Position.Y, first.Uv0.Y));
        Assert.Equal((25f, 1f), (top.Position.Y, top.Uv0.Y));
    }

    [Fact]
    public void A_half_fill_cuts_the_slices_at_the_middle_of_the_rectangle()
    {
        var quads = Quads(Image(0.5f).Build()).Select(Round).ToList();

        Assert.All(quads.Take(3), q => Assert.Equal((-100f, -80f, 0f, 0.2f), q));
        // The cut is at x = 0, which is 80 of the middle column's 160 units, so u ends at 0.2 +
        // 0.5 × 0.6 = 0.5.
        Assert.All(quads.Skip(3).Take(3), q => Assert.Equal((-80f, 0f, 0.2f, 0.5f), q));
        // The right column would start at 80, beyond the cut; its quads are still added but have
        // no width.
        Assert.All(quads.Skip(6), q => Assert.Equal(q.Item1, q.Item2));
    }

    [Fact]
    public void An_empty_fill_leaves_every_quad_without_width()
    {
        var quads = Quads(Image(0).Build());

        Assert.Equal(9, quads.Count);
        Assert.All(quads, q => Assert.Equal(q.X0, q.X1));
    }

    /// <summary>
    /// Only the middle one of the nine quads is left out; the border stays whole.
    /// </summary>
    [Fact]
    public void Without_the_centre_eight_quads_are_drawn() => Assert.Equal(8, Quads(Image(1, fillCenter: false).Build()).Count);

    [Fact]
    public void Other_fill_origins_draw_the_whole_nine_slice()
    {
        var quads = Quads(Image(0.25f, fillOrigin: 1).Build());

        // The right edge is reached despite a fill of 0.25, so the amount has no effect with this
        // origin.
        Assert.Equal(100f, quads[^1].X1);
        Assert.All(quads, q => Assert.True(q.X1 > q.X0));
    }

    [Fact]
    public void Without_a_sprite_the_whole_rectangle_is_one_quad_in_the_images_colour()
    {
        var image = Image(0.5f, withSprite: false);
        image.Color = new Color(0, 1, 0, 1);
        var vh = image.Build();

        Assert.Equal(4, vh.CurrentVertCount);
        // The fill of 0.5 does not cut anything here: without a sprite the quad spans the full
        // width and the full u range.
        Assert.Equal([(-100f, 100f, 0f, 1f)], Quads(vh));
        Assert.Equal(new Color(0, 1, 0, 1), vh.GetVertex(0).Color);
    }

    /// <summary>
    /// In the first case 30 + 30 exceeds 40, so both shrink by 40 / 60 to 20. In the second 10 + 30
    /// is twice the width, giving 5 and 15. The third fits unchanged, and the last has zero borders
    /// and zero width, which must not yield NaN.
    /// </summary>
    [Theory]
    [InlineData(30, 30, 40, 20, 20)]
    [InlineData(10, 30, 20, 5, 15)]
    [InlineData(10, 10, 40, 10, 10)]
    [InlineData(0, 0, 0, 0, 0)]
    public void Borders_wider_than_the_rectangle_shrink_in_proportion(float left, float right, float width, float newLeft, float newRight)
    {
        var b = UIFillSlicedImage.GetAdjustedBorders(new Vector4(left, 8, right, 8), new Rect(0, 0, width, 10));

        // The vertical borders are 8 + 8 in a height of 10, so they become 5 in all the cases,
        // independently of the horizontal ones.
        Assert.Equal(new Vector4(newLeft, 5, newRight, 5), b);
    }

    [Fact]
    public void AddQuad_winds_two_triangles_from_the_lower_left_corner()
    {
        var vh = new VertexHelper();
        // A vertex already present makes the quad's corners 1 to 4, so indices counted from 0
        // instead of the current vertex count would fail.
        vh.AddVert(UIVertex.Simple);
        UIFillSlicedImage.AddQuad(vh, new Vector2(1, 2), new Vector2(3, 4), Color.White, new Vector2(0, 0), new Vector2(1, 1));

        var corners = Enumerable.Range(1, 4).Select(i => (vh.GetVertex(i).Position.X, vh.GetVertex(i).Position.Y, vh.GetVertex(i).Uv0.X, vh.GetVertex(i).Uv0.Y));
        Assert.Equal([(1f, 2f, 0f, 0f), (1f, 4f, 0f, 1f), (3f, 4f, 1f, 1f), (3f, 2f, 1f, 0f)], corners);
        Assert.Equal([1, 2, 3, 3, 4, 1], Enumerable.Range(0, 6).Select(vh.GetIndex));
    }

    /// <summary>
    /// Rounds to three decimals, because the tuples are compared exactly and float arithmetic may
    /// be off in the last digits.
    /// </summary>
    private static (float, float, float, float) Round((float X0, float X1, float U0, float U1) q)
        => (MathF.Round(q.X0, 3), MathF.Round(q.X1, 3), MathF.Round(q.U0, 3), MathF.Round(q.U1, 3));
}
