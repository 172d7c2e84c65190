using Engine.Core;
using Engine.Hosting;

namespace Engine.Physics2D;

/// <summary>
/// Moves its object by velocity on every fixed step. Dynamic bodies also fall with gravity times their
/// gravity scale; kinematic bodies move only by velocity; static bodies stay put. Bodies do not push each
/// other: contacts are reported, not resolved.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    public RigidbodyType2D BodyType { get; set; } = RigidbodyType2D.Dynamic;
    public Vector2 Velocity { get; set; }
    public float GravityScale { get; set; } = 1f;
    public float Mass { get; set; } = 1f;

    /// <summary>Keeps the body from being moved by velocity and gravity.</summary>
    public bool FreezePosition { get; set; }

    public bool IsKinematic
    {
        get => BodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    protected internal override void OnEnable() => EngineLoop.Current.Physics.Add(this);

    protected internal override void OnDisable() => EngineLoop.Current.Physics.Remove(this);

    internal void Integrate(float dt, Vector2 gravity)
    {
        if (BodyType == RigidbodyType2D.Static || FreezePosition || dt <= 0) return;
        if (BodyType == RigidbodyType2D.Dynamic) Velocity += gravity * GravityScale * dt;
        if (Velocity == Vector2.Zero) return;
        Transform.Position += new Vector3(Velocity * dt, 0);
    }
}
