using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A texture drawn straight over the rectangle, without a sprite: the part of it named by <see cref="UvRect"/>
/// (fractions of the texture, from its lower left) stretched to fit. Without a texture it draws nothing.
/// </summary>
public class RawImage : Graphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The shown part of the texture in texture fractions, y up; the whole texture by default.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    protected override Texture2D? MainTexture => _texture;

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        vertexHelper.Clear();
        if (_texture == null) return;
        var r = RectTransform.Rect;
        var uv = _uvRect;
        var color = Color;
        vertexHelper.AddVert(Vertex(r.X, r.Y, uv.X, uv.Y, color));
        vertexHelper.AddVert(Vertex(r.X, r.YMax, uv.X, uv.YMax, color));
        vertexHelper.AddVert(Vertex(r.XMax, r.YMax, uv.XMax, uv.YMax, color));
        vertexHelper.AddVert(Vertex(r.XMax, r.Y, uv.XMax, uv.Y, color));
        vertexHelper.AddTriangle(0, 1, 2);
        vertexHelper.AddTriangle(2, 3, 0);
    }

    private static UIVertex Vertex(float x, float y, float u, float v, Color color)
    {
        var vertex = UIVertex.Simple;
        vertex.Position = new Vector3(x, y, 0);
        vertex.Uv0 = new Vector2(u, v);
        vertex.Color = color;
        return vertex;
    }
}
