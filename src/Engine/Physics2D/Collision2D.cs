using Engine.Core;

namespace Engine.Physics2D;

/// <summary>A contact between two colliders, as told to one of them.</summary>
public sealed class Collision2D(Collider2D collider, Collider2D otherCollider)
{
    /// <summary>The collider of the object being told.</summary>
    public Collider2D OtherCollider { get; } = otherCollider;

    /// <summary>The collider it touches.</summary>
    public Collider2D Collider { get; } = collider;

    /// <summary>The object it touches.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public string Tag => Collider.SceneObject.Tag;
}
