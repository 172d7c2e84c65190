using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The base of drawn UI elements: a colour, the opacity that animations drive, and whether the element
/// takes the pointer. A selectable that targets the graphic tints it with its state colour. A graphic that
/// builds geometry (<see cref="OnPopulateMesh"/>) is drawn from it, after the <see cref="IMeshModifier"/>s
/// on its object have changed it.
/// </summary>
public abstract class Graphic : Behaviour, IAlphaTarget
{
    private readonly VertexHelper _mesh = new();
    private bool _meshDirty = true;
    private Rect _meshRect;
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            _meshDirty = true;
        }
    }

    /// <summary>When true the element catches pointer presses over its rectangle.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Null draws with the default look; the gray shader draws the graphic in shades of grey.</summary>
    public Material? Material { get; set; }

    /// <summary>The opacity of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public RectTransform RectTransform => SceneObject.RectTransform;

    /// <summary>The selectable whose state colour tints this graphic.</summary>
    internal Selectable? TintSource { get; set; }

    /// <summary>The texture that mesh texture coordinates refer to; null draws the mesh in vertex colours.</summary>
    protected virtual Texture2D? MainTexture => null;

    /// <summary>True when the graphic is drawn from the geometry of <see cref="OnPopulateMesh"/>.</summary>
    protected virtual bool UsesMesh => true;

    /// <summary>Has the geometry rebuilt before the next drawing.</summary>
    public void SetVerticesDirty() => _meshDirty = true;

    /// <summary>Builds the geometry in the graphic's local units (its rect transform's rectangle, y up); the default draws nothing.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vertexHelper) => vertexHelper.Clear();

    /// <summary>The colour to draw with: the own colour, tinted by the targeting selectable, faded by the enclosing groups.</summary>
    internal Color DrawColor(float groupAlpha) => Tint(Color, StateTint(), groupAlpha);

    /// <summary>The targeting selectable's state colour, if one tints this graphic; read once per drawing, as it walks the hierarchy.</summary>
    private Color? StateTint() => TintSource is { IsActiveAndEnabled: true } s && s.TargetGraphic == this ? s.StateColor : null;

    private Color Tint(Color c, Color? stateTint, float groupAlpha)
    {
        if (stateTint is { } tint) c *= tint;
        if (Material?.Shader.Name == Shader.GrayName)
        {
            var l = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
            c = new Color(l, l, l, c.A);
        }
        return c.WithAlpha(c.A * groupAlpha);
    }

    /// <summary>
    /// Adds the drawing for a destination in screen pixels (origin top left) at a number of pixels per canvas unit;
    /// <paramref name="local"/> is the element's own rectangle, which the canvas walk has already laid out.
    /// </summary>
    internal virtual void Draw(DrawList list, Rect destination, Rect local, float pixelsPerUnit, float groupAlpha)
    {
        if (UsesMesh) DrawMesh(list, destination, local, groupAlpha);
    }

    /// <summary>Draws the geometry as its quads (each four vertices, axis-aligned) mapped onto the destination.</summary>
    private protected void DrawMesh(DrawList list, Rect destination, Rect local, float groupAlpha)
    {
        if (_meshDirty || local != _meshRect) RebuildMesh(local);
        if (local.Width <= 0 || local.Height <= 0) return;
        var sx = destination.Width / local.Width;
        var sy = destination.Height / local.Height;
        var texture = MainTexture;
        var stateTint = StateTint();
        for (var i = 0; i + 3 < _mesh.CurrentVertCount; i += 4)
        {
            var a = _mesh.GetVertex(i);
            var c = _mesh.GetVertex(i + 2);
            var x0 = MathF.Min(a.Position.X, c.Position.X);
            var x1 = MathF.Max(a.Position.X, c.Position.X);
            var y0 = MathF.Min(a.Position.Y, c.Position.Y);
            var y1 = MathF.Max(a.Position.Y, c.Position.Y);
            if (x1 <= x0 || y1 <= y0) continue;
            var color = Tint(a.Color, stateTint, groupAlpha);
            if (color.A <= 0) continue;
            var dest = new Rect(destination.X + (x0 - local.X) * sx, destination.Y + (local.YMax - y1) * sy, (x1 - x0) * sx, (y1 - y0) * sy);
            if (texture == null)
            {
                list.AddRect(dest, color);
                continue;
            }
            var u0 = MathF.Min(a.Uv0.X, c.Uv0.X);
            var u1 = MathF.Max(a.Uv0.X, c.Uv0.X);
            var v0 = MathF.Min(a.Uv0.Y, c.Uv0.Y);
            var v1 = MathF.Max(a.Uv0.Y, c.Uv0.Y);
            var source = new Rect(u0 * texture.Width, (1 - v1) * texture.Height, (u1 - u0) * texture.Width, (v1 - v0) * texture.Height);
            list.Add(new DrawCommand { Kind = DrawKind.Texture, Destination = dest, Color = color, Texture = texture, Source = source });
        }
    }

    private void RebuildMesh(Rect local)
    {
        _meshDirty = false;
        _meshRect = local;
        OnPopulateMesh(_mesh);
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IMeshModifier modifier and Behaviour { IsActiveAndEnabled: true }) modifier.ModifyMesh(_mesh);
    }
}
