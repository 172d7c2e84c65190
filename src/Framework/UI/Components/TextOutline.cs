using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Framework.UI.Components;

/// <summary>
/// Widens every glyph quad of its label by the outline width and hands the glyph's own texture box to the
/// outline shader (lower corner in uv1, upper corner in uv2), so that the shader can draw the outline
/// around each glyph outside the glyph's box. The width comes from the material's "_OutlineWidth".
/// </summary>
public sealed class TextOutline : Behaviour, IMeshModifier
{
    /// <summary>The resource path of the default outline material.</summary>
    public const string DefaultOutlineMat = "Materials/TextOutline";

    public const string OutlineWidthProperty = "_OutlineWidth";

    private static readonly List<UIVertex> VertexList = new();

    /// <summary>The outline width in the label's local units.</summary>
    public float outlineWidth;

    private Graphic? _graphic;

    private Graphic? Graphic => _graphic ??= GetComponent<Graphic>();

    /// <summary>True when the graphic draws with the outline shader; reports to the console why not otherwise.</summary>
    public bool CheckShader()
    {
        var material = Graphic?.Material;
        if (material == null)
        {
            Debug.LogError("No Material !");
            return false;
        }
        if (material.Shader.Name != Shader.OutlineName)
        {
            Debug.LogError("Shader is Not Unlit/OutlineShader", SceneObject);
            return false;
        }
        return true;
    }

    /// <summary>Takes the outline width from the graphic's material.</summary>
    public void GetParams()
    {
        if (Graphic?.Material is { } material) outlineWidth = material.GetFloat(OutlineWidthProperty);
    }

    /// <summary>Has the graphic's geometry rebuilt with the current width.</summary>
    public void _Refresh() => Graphic?.SetVerticesDirty();

    public void ModifyMesh(VertexHelper vertexHelper)
    {
        vertexHelper.GetUIVertexStream(VertexList);
        _ProcessVertices();
        vertexHelper.Clear();
        vertexHelper.AddUIVertexTriangleStream(VertexList);
    }

    protected override void Awake()
    {
        if (!CheckShader()) return;
        GetParams();
        _Refresh();
    }

    private void _ProcessVertices()
    {
        for (var i = 0; i <= VertexList.Count - 3; i += 3)
        {
            var v1 = VertexList[i];
            var v2 = VertexList[i + 1];
            var v3 = VertexList[i + 2];
            var p1 = new Vector2(v1.Position.X, v1.Position.Y);
            var p2 = new Vector2(v2.Position.X, v2.Position.Y);
            var p3 = new Vector2(v3.Position.X, v3.Position.Y);
            var low = _Min(p1, p2, p3);
            var high = _Max(p1, p2, p3);
            var centre = (low + high) / 2;
            var t1 = v1.Uv0;
            var t2 = v2.Uv0;
            var t3 = v3.Uv0;
            Vector2 triX, triY, uvX, uvY;
            if (MathF.Abs(Vector2.Dot(Normalized(p2 - p1), Vector2.UnitX)) > MathF.Abs(Vector2.Dot(Normalized(p3 - p2), Vector2.UnitX)))
            {
                triX = p2 - p1;
                triY = p3 - p2;
                uvX = t2 - t1;
                uvY = t3 - t2;
            }
            else
            {
                triX = p3 - p2;
                triY = p2 - p1;
                uvX = t3 - t2;
                uvY = t2 - t1;
            }
            var boxLow = _Min(t1, t2, t3);
            var boxHigh = _Max(t1, t2, t3);
            VertexList[i] = _SetNewPosAndUV(v1, outlineWidth, centre, triX, triY, uvX, uvY, boxLow, boxHigh);
            VertexList[i + 1] = _SetNewPosAndUV(v2, outlineWidth, centre, triX, triY, uvX, uvY, boxLow, boxHigh);
            VertexList[i + 2] = _SetNewPosAndUV(v3, outlineWidth, centre, triX, triY, uvX, uvY, boxLow, boxHigh);
        }
    }

    /// <summary>Moves a corner outward by the width and its texture coordinate with it, at the quad's own texel rate.</summary>
    private static UIVertex _SetNewPosAndUV(UIVertex vertex, float width, Vector2 centre, Vector2 triX, Vector2 triY, Vector2 uvX, Vector2 uvY, Vector2 boxLow, Vector2 boxHigh)
    {
        var dx = vertex.Position.X > centre.X ? width : -width;
        var dy = vertex.Position.Y > centre.Y ? width : -width;
        vertex.Position = new Vector3(vertex.Position.X + dx, vertex.Position.Y + dy, vertex.Position.Z);
        var s1 = Vector2.Dot(triX, Vector2.UnitX) > 0 ? 1f : -1f;
        var s2 = Vector2.Dot(triY, Vector2.UnitY) > 0 ? 1f : -1f;
        vertex.Uv0 += PerUnit(uvX, triX) * dx * s1 + PerUnit(uvY, triY) * dy * s2;
        vertex.Uv1 = boxLow;
        vertex.Uv2 = boxHigh;
        return vertex;
    }

    /// <summary>Texture movement per unit of position along an edge; a degenerate edge moves nothing.</summary>
    private static Vector2 PerUnit(Vector2 uv, Vector2 edge)
    {
        var length = edge.Length();
        return length > 0 ? uv / length : Vector2.Zero;
    }

    private static Vector2 Normalized(Vector2 v)
    {
        var length = v.Length();
        return length > 0 ? v / length : Vector2.Zero;
    }

    private static float _Min(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));

    private static float _Max(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));

    private static Vector2 _Min(Vector2 a, Vector2 b, Vector2 c) => new(_Min(a.X, b.X, c.X), _Min(a.Y, b.Y, c.Y));

    private static Vector2 _Max(Vector2 a, Vector2 b, Vector2 c) => new(_Max(a.X, b.X, c.X), _Max(a.Y, b.Y, c.Y));
}
