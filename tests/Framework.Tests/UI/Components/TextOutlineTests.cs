/*
 * Checks TextOutline from two sides. TextOutlineTests passes a single hand-made glyph quad to
 * ModifyMesh and reads back positions, texture coordinates and the glyph's box in Uv1 and Uv2.
 * TextOutlineEngineTests puts labels into a UiRig, steps the host and reads console messages and
 * text draw commands. In the mesh tests the width is set on the component, while in the drawing
 * test it comes from the material.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.Tests.Components;
using Framework.UI.Components;

namespace Framework.Tests.UI.Components;

public class TextOutlineTests
{
    // A glyph quad of 10 × 20 units from (0, 0) with texture box (0.1, 0.2)..(0.3, 0.6).
    private static VertexHelper Glyph(params int[] triangles)
    {
        var vh = new VertexHelper();
        UIFillSlicedImage.AddQuad(vh, new Vector2(0, 0), new Vector2(10, 20), Color.White, new Vector2(0.1f, 0.2f), new Vector2(0.3f, 0.6f));
        // Without a list the quad keeps the winding of AddQuad, which is 0, 1, 2 and 2, 3, 0.
        if (triangles.Length == 0) return vh;
        // The helper already holds AddQuad's two triangles, so the corners move to a fresh one
        // that gets only the given triangles.
        var copy = new VertexHelper();
        for (var i = 0; i < 4; i++) copy.AddVert(vh.GetVertex(i));
        for (var i = 0; i < triangles.Length; i += 3) copy.AddTriangle(triangles[i], triangles[i + 1], triangles[i + 2]);
        return copy;
    }

    private static TextOutline Outline(float width)
    {
        var obj = SceneObject.CreateTemplate("label", null, rectTransform: true);
        obj.AddComponent<Label>();
        var outline = obj.AddComponent<TextOutline>();
        outline.outlineWidth = width;
        return outline;
    }

    /// <summary>
    /// The first case keeps AddQuad's order, the second reverses it along the same diagonal, and
    /// the third splits the quad along the other diagonal. The result must not depend on which is
    /// used.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 3, 2, 2, 1, 0 })]
    [InlineData(new[] { 3, 0, 1, 1, 2, 3 })]
    public void A_glyph_grows_by_the_width_on_each_side_and_its_texture_with_it(int[] triangles)
    {
        var vh = Glyph(triangles);
        Outline(2).ModifyMesh(vh);

        // Four shared corners became six vertices, one for each triangle index.
        Assert.Equal(6, vh.CurrentVertCount);
        for (var i = 0; i < 6; i++)
        {
            var v = vh.GetVertex(vh.GetIndex(i));
            // The glyph's middle is (5, 10), and growing by 2 moves no corner across it, so the
            // new position still tells which corner this was.
            var right = v.Position.X > 5;
            var up = v.Position.Y > 10;
            Assert.Equal(right ? 12f : -2f, v.Position.X, 4);
            Assert.Equal(up ? 22f : -2f, v.Position.Y, 4);
            // The texture grows at the glyph's own scale: 0.2 over 10 units is 0.02 a unit, so a
            // width of 2 adds 0.04 and 0.3 becomes 0.34. Vertically 0.4 over 20 units gives the
            // same step.
            Assert.Equal(right ? 0.34f : 0.06f, v.Uv0.X, 4);
            Assert.Equal(up ? 0.64f : 0.16f, v.Uv0.Y, 4);
            // Uv1 and Uv2 hold the box from before the growth, the same on all six vertices.
            Assert.Equal(new Vector2(0.1f, 0.2f), v.Uv1);
            Assert.Equal(new Vector2(0.3f, 0.6f), v.Uv2);
            Assert.Equal(Color.White, v.Color);
        }
    }

    [Fact]
    public void A_zero_width_keeps_the_glyph_but_still_passes_its_texture_box()
    {
        var vh = Glyph();
        Outline(0).ModifyMesh(vh);

        var corners = Enumerable.Range(0, 6).Select(i => vh.GetVertex(i)).ToList();
        // The vertices follow the triangle order 0, 1, 2, 2, 3, 0, so corners 2 and 0 appear
        // twice.
        Assert.Equal([0f, 0f, 10f, 10f, 10f, 0f], corners.Select(v => v.Position.X));
        Assert.Equal([0.2f, 0.6f, 0.6f, 0.6f, 0.2f, 0.2f], corners.Select(v => MathF.Round(v.Uv0.Y, 4)));
        Assert.All(corners, v => Assert.Equal((new Vector2(0.1f, 0.2f), new Vector2(0.3f, 0.6f)), (v.Uv1, v.Uv2)));
    }
}

[Collection("Engine")]
public sealed class TextOutlineEngineTests : IDisposable
{
    private readonly UiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Returns a count rather than a flag, so that a message repeated on later frames makes the
    /// test fail.
    /// </summary>
    private int Errors(string text) => _rig.Host.Loop.Console.Snapshot().Count(m => m.Type == LogType.Error && m.Text.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_label_without_material_is_reported_once_and_a_wrong_shader_by_name()
    {
        var bare = _rig.Element("bare", new Vector2(100, 50));
        bare.AddComponent<Label>();
        bare.AddComponent<TextOutline>();
        var wrong = _rig.Element("wrong", new Vector2(100, 50));
        wrong.AddComponent<Label>().Material = new Material(new Shader("UI/Default"));
        wrong.AddComponent<TextOutline>();
        // Three frames pass, so a report made on each frame would be counted three times.
        _rig.Host.Step(3);

        Assert.Equal(1, Errors("No Material !"));
        Assert.Equal(1, Errors("Shader is Not Unlit/OutlineShader"));
        // The message carries the faulty object as its context, which leads the reader to the
        // right label.
        Assert.Same(wrong, _rig.Host.Loop.Console.Snapshot().Single(m => m.Text.Contains("Shader is Not", StringComparison.Ordinal)).Context);
    }

    [Fact]
    public void The_outline_material_gives_the_width_and_draws_the_text_ringed_by_its_colour()
    {
        var material = _rig.Host.Loop.Resources.Load<Material>(TextOutline.DefaultOutlineMat)!;
        // Set before the outline is added; the component itself is never given a width here, so
        // the 3 read below comes from the material.
        material.SetFloat("_OutlineWidth", 3);
        var obj = _rig.Element("title", new Vector2(400, 100));
        var label = obj.AddComponent<Label>();
        label.Text = "第1关";
        label.Material = material;
        var outline = obj.AddComponent<TextOutline>();
        _rig.Host.Step();

        var texts = _rig.Host.Backend.LastDrawList!.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal(3f, outline.outlineWidth);
        Assert.Equal(0, Errors("Material"));
        // Eight copies form the ring and the ninth is the text itself, drawn last so that it lies
        // on top.
        Assert.Equal(9, texts.Count);
        var own = texts[^1];
        Assert.Equal(Color.White, own.Color);
        Assert.All(texts.Take(8), c => Assert.Equal(material.Color, c.Color));
        Assert.Equal(8, texts.Take(8).Select(c => (c.Destination.X - own.Destination.X, c.Destination.Y - own.Destination.Y)).Distinct().Count());
        // The larger of the two offsets must be 3, which puts the copies on the edge of a square:
        // (3, 0) and (3, -3) pass, (2, 2) does not.
        Assert.All(texts.Take(8), c => Assert.Equal(3f, MathF.Max(MathF.Abs(c.Destination.X - own.Destination.X), MathF.Abs(c.Destination.Y - own.Destination.Y)), 3));
    }
}
