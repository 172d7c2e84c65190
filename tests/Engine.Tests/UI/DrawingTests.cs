/*
 * Compares the draw commands that the UI emits with exact kinds, rectangles, colours and order.
 * Each test places graphics in a UiScene, runs Host.Step and reads ui.Drawn(), which lists
 * commands from back to front with rectangles in pixels from the top left of the screen. Tests
 * that change a property and look again run another Step first. Expected numbers come from
 * anchors, pivots and sizes in canvas units, which equal pixels in the default scene but not in
 * the smaller one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DrawingTests
{
    [Fact]
    public void Hierarchy_draws_parents_before_children_in_sibling_order_with_top_left_pixels()
    {
        // At 540 by 960 one canvas unit is half a pixel, so the 400 by 200 panel draws as 200 by
        // 100 and font size 60 as 30.
        using var ui = new UiScene(540, 960);
        var panel = ui.AddImage("panel", null, new Vector2(0, 1), Vector2.Zero, new Vector2(400, 200), new Color(1, 0, 0));
        panel.RectTransform.Pivot = new Vector2(0, 1);
        ui.AddImage("a", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), new Color(0, 1, 0));
        var label = new SceneObject("label", panel.Transform, rectTransform: true).AddComponent<Label>();
        label.Text = "步数 12";
        label.FontSize = 60;
        label.Alignment = TextAnchor.UpperLeft;
        ui.AddImage("later", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10), new Color(0, 0, 1));
        ui.Host.Step();

        // The panel's whole subtree comes before its later sibling, so the text is third and the
        // blue image last. The green child is 25 pixels wide and centred at (100, 50) in the
        // panel, which puts its corner at 100 - 12.5 = 87.5 and 50 - 12.5 = 37.5.
        var drawn = ui.Drawn();
        Assert.Equal([DrawKind.Rectangle, DrawKind.Rectangle, DrawKind.Text, DrawKind.Rectangle], drawn.Select(d => d.Kind));
        Assert.Equal(new Rect(0, 0, 200, 100), drawn[0].Destination);
        Assert.Equal(new Color(1, 0, 0), drawn[0].Color);
        Assert.Equal(new Rect(87.5f, 37.5f, 25, 25), drawn[1].Destination);
        Assert.Equal("步数 12", drawn[2].Text);
        Assert.Equal(30f, drawn[2].FontSize);
        Assert.Equal(TextAnchor.UpperLeft, drawn[2].Alignment);
        Assert.Equal(new Color(0, 0, 1), drawn[3].Color);
    }

    /// <summary>
    /// Covers four ways to draw nothing: an inactive object, a child of one, a disabled graphic and
    /// a label without text. The green image proves that the others are skipped rather than the
    /// whole canvas.
    /// </summary>
    [Fact]
    public void Inactive_objects_disabled_graphics_and_empty_labels_draw_nothing()
    {
        using var ui = new UiScene();
        var hidden = ui.AddImage("hidden", null, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        ui.AddImage("under hidden", hidden.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        hidden.SceneObject.SetActive(false);
        ui.AddImage("disabled", null, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).Enabled = false;
        new SceneObject("empty", ui.Root, rectTransform: true).AddComponent<Label>();
        ui.AddImage("shown", null, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Color(0, 1, 0));
        ui.Host.Step();

        var drawn = ui.Drawn();
        Assert.Single(drawn);
        Assert.Equal(new Color(0, 1, 0), drawn[0].Color);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_down_the_hierarchy()
    {
        using var ui = new UiScene();
        // The outer image draws at 0.8 × 0.5 = 0.4. The inner one takes both group alphas, 0.5 ×
        // 0.5 = 0.25, but not the 0.8, because an image's own colour does not pass to its
        // children.
        var outer = ui.AddImage("outer", null, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Color(1, 1, 1, 0.8f));
        var outerGroup = outer.SceneObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        var inner = ui.AddImage("inner", outer.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        ui.Host.Step();
        Assert.Equal([0.4f, 0.25f], ui.Drawn().Select(d => d.Color.A));

        // At zero alpha no command is emitted at all, not even a transparent one, and this holds
        // for the child too.
        outerGroup.Alpha = 0;
        ui.Host.Step();
        Assert.Empty(ui.Drawn());
    }

    [Fact]
    public void Filled_image_shows_the_left_part_and_clamps_the_fill()
    {
        using var ui = new UiScene();
        var texture = new Texture2D(200, 40);
        // Anchor and pivot at the bottom left put the bar's top edge at 1920 - 40 = 1880 when
        // measured from the top.
        var bar = ui.AddImage("bar", null, new Vector2(0, 0), Vector2.Zero, new Vector2(400, 40));
        bar.RectTransform.Pivot = Vector2.Zero;
        bar.Sprite = Sprite.FromTexture(texture);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        ui.Host.Step();
        var cmd = ui.Drawn()[0];
        Assert.Equal(DrawKind.Texture, cmd.Kind);
        // A fill of 0.25 cuts the target and the texture alike: 400 becomes 100 and 200 becomes
        // 50, so the picture is cropped and not squeezed.
        Assert.Equal(new Rect(0, 1880, 100, 40), cmd.Destination);
        Assert.Equal(new Rect(0, 0, 50, 40), cmd.Source);

        bar.FillAmount = 1.08f;
        Assert.Equal(1f, bar.FillAmount);
        // A negative fill counts as zero, which leaves no width to draw and so no command.
        bar.FillAmount = -1;
        ui.Host.Step();
        Assert.Empty(ui.Drawn());
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite_inside_the_rectangle()
    {
        using var ui = new UiScene();
        var icon = ui.AddImage("icon", null, new Vector2(0, 1), Vector2.Zero, new Vector2(300, 100));
        icon.RectTransform.Pivot = new Vector2(0, 1);
        icon.Sprite = Sprite.CreateShape(SpriteShape.Ellipse, 64, 64);
        icon.PreserveAspect = true;
        ui.Host.Step();
        var cmd = ui.Drawn()[0];
        Assert.Equal(DrawKind.Ellipse, cmd.Kind);
        // The square sprite is limited by the height of 100, and the spare width is split evenly:
        // (300 - 100) / 2 = 100 on the left.
        Assert.Equal(new Rect(100, 0, 100, 100), cmd.Destination);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order()
    {
        using var ui = new UiScene();
        // The second canvas is filled first, so creation order alone would draw blue before red.
        // Its sorting order of 5 moves it behind the scene's own canvas in the list, and so on top
        // on screen.
        var top = new SceneObject("Top", rectTransform: true);
        top.AddComponent<Canvas>().SortingOrder = 5;
        ui.AddImage("over", top.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Color(0, 0, 1));
        ui.AddImage("under", null, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Color(1, 0, 0));
        ui.Host.Step();
        Assert.Equal([new Color(1, 0, 0), new Color(0, 0, 1)], ui.Drawn().Select(d => d.Color));
    }

    [Fact]
    public void Label_without_a_font_uses_the_default_font()
    {
        using var ui = new UiScene();
        var font = new Font("ui", [], [65]);
        // The default font belongs to the Label type rather than to one label, so it is shared by
        // labels that have no font of their own. The label needs some text here, as an empty one
        // emits no command.
        Label.DefaultFont = font;
        var label = new SceneObject("label", ui.Root, rectTransform: true).AddComponent<Label>();
        label.Text = "A";
        ui.Host.Step();
        Assert.Same(font, ui.Drawn()[0].Font);
        Assert.False(label.RaycastTarget);
    }
}
