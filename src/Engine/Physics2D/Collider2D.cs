using Engine.Core;
using Engine.Hosting;

namespace Engine.Physics2D;

/// <summary>A 2D shape that takes part in contacts and receives pointer presses.</summary>
public abstract class Collider2D : Behaviour
{
    private static int s_nextId;

    internal int Id { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>A trigger reports contacts without being treated as solid; it is still a pointer target.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The world-space box this collider covers.</summary>
    public abstract Rect WorldBounds { get; }

    /// <summary>The body that moves this collider: on its object or an ancestor.</summary>
    public Rigidbody2D? AttachedRigidbody => GetComponentInParent<Rigidbody2D>();

    public bool OverlapPoint(Vector2 point) => WorldBounds.Contains(point);

    protected internal override void OnEnable() => EngineLoop.Current.Physics.Add(this);

    protected internal override void OnDisable() => EngineLoop.Current.Physics.Remove(this);
}
