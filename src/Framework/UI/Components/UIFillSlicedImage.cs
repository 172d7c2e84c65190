using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Framework.UI.Components;

/// <summary>
/// An image drawn as a nine-slice (corners kept, edges and centre stretched) that fills from the left by
/// <see cref="Image.FillAmount"/>, cutting the slices at the fill edge instead of squeezing them, as a
/// progress bar with rounded ends needs. Other fill origins draw the whole nine-slice.
/// </summary>
public class UIFillSlicedImage : Image
{
#pragma warning disable IDE1006 // names the design documents give these members
    private static readonly Vector2[] s_VertScratch = new Vector2[4];
    private static readonly Vector2[] s_UVScratch = new Vector2[4];
#pragma warning restore IDE1006

    protected override bool UsesMesh => true;

    /// <summary>Without a sprite there are no slices to cut: the image is one plain quad over its rectangle.</summary>
    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        vertexHelper.Clear();
        if (Sprite is { } sprite)
        {
            GenerateSlicedSprite(vertexHelper, sprite);
            return;
        }
        var r = RectTransform.Rect;
        AddQuad(vertexHelper, new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax), Color, Vector2.Zero, Vector2.One);
    }

    private void GenerateSlicedSprite(VertexHelper vertexHelper, Sprite sprite)
    {
        var outer = SpriteUtility.GetOuterUV(sprite);
        var inner = SpriteUtility.GetInnerUV(sprite);
        var padding = SpriteUtility.GetPadding(sprite);
        var border = sprite.Border;
        var rect = RectTransform.Rect;
        var fillRect = rect with { Width = rect.Width * FillAmount };
        border = GetAdjustedBorders(border / PixelsPerUnit, rect);
        padding /= PixelsPerUnit;

        s_VertScratch[0] = new Vector2(padding.X, padding.Y);
        s_VertScratch[1] = new Vector2(border.X, border.Y);
        s_VertScratch[2] = new Vector2(rect.Width - border.Z, rect.Height - border.W);
        s_VertScratch[3] = new Vector2(rect.Width - padding.Z, rect.Height - padding.W);
        for (var i = 0; i < 4; i++) s_VertScratch[i] += new Vector2(rect.X, rect.Y);

        s_UVScratch[0] = new Vector2(outer.X, outer.Y);
        s_UVScratch[1] = new Vector2(inner.X, inner.Y);
        s_UVScratch[2] = new Vector2(inner.Z, inner.W);
        s_UVScratch[3] = new Vector2(outer.Z, outer.W);

        var fillEnd = fillRect.X + fillRect.Width;
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (!FillCenter && x == 1 && y == 1) continue;
                if (FillOrigin == 0)
                {
                    var span = s_VertScratch[x + 1].X - s_VertScratch[x].X;
                    var f = span != 0 ? Mathf.Clamp01((fillEnd - s_VertScratch[x].X) / span) : 0f;
                    s_VertScratch[x + 1].X = s_VertScratch[x].X + span * f;
                    s_UVScratch[x + 1].X = s_UVScratch[x].X + (s_UVScratch[x + 1].X - s_UVScratch[x].X) * f;
                }
                AddQuad(vertexHelper,
                    new Vector2(s_VertScratch[x].X, s_VertScratch[y].Y),
                    new Vector2(s_VertScratch[x + 1].X, s_VertScratch[y + 1].Y),
                    Color,
                    new Vector2(s_UVScratch[x].X, s_UVScratch[y].Y),
                    new Vector2(s_UVScratch[x + 1].X, s_UVScratch[y + 1].Y));
            }
        }
    }

    /// <summary>Shrinks the borders (left, bottom, right, top) of an axis proportionally when together they exceed the rectangle.</summary>
    public static Vector4 GetAdjustedBorders(Vector4 border, Rect rect)
    {
        var horizontal = border.X + border.Z;
        if (horizontal != 0 && horizontal > rect.Width)
        {
            var k = rect.Width / horizontal;
            border.X *= k;
            border.Z *= k;
        }
        var vertical = border.Y + border.W;
        if (vertical != 0 && vertical > rect.Height)
        {
            var k = rect.Height / vertical;
            border.Y *= k;
            border.W *= k;
        }
        return border;
    }

    /// <summary>Adds one rectangle as four vertices (lower left, upper left, upper right, lower right) and two triangles.</summary>
    public static void AddQuad(VertexHelper vertexHelper, Vector2 posMin, Vector2 posMax, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        var start = vertexHelper.CurrentVertCount;
        vertexHelper.AddVert(Vertex(posMin.X, posMin.Y, color, uvMin.X, uvMin.Y));
        vertexHelper.AddVert(Vertex(posMin.X, posMax.Y, color, uvMin.X, uvMax.Y));
        vertexHelper.AddVert(Vertex(posMax.X, posMax.Y, color, uvMax.X, uvMax.Y));
        vertexHelper.AddVert(Vertex(posMax.X, posMin.Y, color, uvMax.X, uvMin.Y));
        vertexHelper.AddTriangle(start, start + 1, start + 2);
        vertexHelper.AddTriangle(start + 2, start + 3, start);
    }

    private static UIVertex Vertex(float x, float y, Color color, float u, float v)
    {
        var vertex = UIVertex.Simple;
        vertex.Position = new Vector3(x, y, 0);
        vertex.Color = color;
        vertex.Uv0 = new Vector2(u, v);
        return vertex;
    }
}
