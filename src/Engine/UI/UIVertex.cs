using Engine.Core;

namespace Engine.UI;

/// <summary>One vertex of a UI graphic's geometry, in the graphic's local units (y up).</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Color Color;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;
    public Vector3 Normal;
    public Vector4 Tangent;

    public static UIVertex Simple => new() { Color = Color.White, Normal = -Vector3.UnitZ, Tangent = new Vector4(1, 0, 0, -1) };
}
