using Engine.Core;

namespace Engine.Physics2D;

/// <summary>An axis-aligned box collider; size and offset in the object's local units.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    public override Rect WorldBounds
    {
        get
        {
            var scale = Transform.LossyScale;
            var center = Transform.TransformPoint(new Vector3(Offset, 0));
            var w = MathF.Abs(Size.X * scale.X);
            var h = MathF.Abs(Size.Y * scale.Y);
            return new Rect(center.X - w / 2, center.Y - h / 2, w, h);
        }
    }
}
