using Engine.Core;
using Engine.Hosting;

namespace Engine.Physics2D;

/// <summary>
/// The 2D bodies and colliders of the running engine. Each fixed step moves the bodies, then finds the
/// pairs of overlapping colliders (at least one with a body) and tells both objects of a pair's first and
/// last step of contact.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Rigidbody2D> _bodies = new();
    private HashSet<long> _contacts = new();
    private HashSet<long> _next = new();
    private readonly Dictionary<long, (Collider2D A, Collider2D B)> _pairs = new();
    private readonly List<long> _ended = new();
    private Collider2D[] _snapshot = [];
    private Rect[] _bounds = [];
    private Rigidbody2D?[] _bodyOf = [];
    private bool[] _live = [];

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    public IReadOnlyList<Collider2D> Colliders => _colliders;

    internal void Add(Collider2D c) { if (!_colliders.Contains(c)) _colliders.Add(c); }
    internal void Remove(Collider2D c) => _colliders.Remove(c);
    internal void Add(Rigidbody2D b) { if (!_bodies.Contains(b)) _bodies.Add(b); }
    internal void Remove(Rigidbody2D b) => _bodies.Remove(b);

    /// <summary>The top-most collider under a world point: the one added last among those that contain it.</summary>
    public Collider2D? OverlapPoint(Vector2 point)
    {
        for (var i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            if (c.IsActiveAndEnabled && c.OverlapPoint(point)) return c;
        }
        return null;
    }

    internal void Step(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
            if (_bodies[i].IsActiveAndEnabled) _bodies[i].Integrate(dt, Gravity);

        var n = _colliders.Count;
        if (_bounds.Length < n)
        {
            _snapshot = new Collider2D[n * 2];
            _bounds = new Rect[n * 2];
            _bodyOf = new Rigidbody2D?[n * 2];
            _live = new bool[n * 2];
        }
        // Contact callbacks may switch colliders on and off; the step works on the colliders it began with.
        for (var i = 0; i < n; i++)
        {
            var c = _snapshot[i] = _colliders[i];
            _live[i] = c.IsActiveAndEnabled;
            if (!_live[i]) continue;
            _bounds[i] = c.WorldBounds;
            _bodyOf[i] = c.AttachedRigidbody;
        }

        _next.Clear();
        for (var i = 0; i < n; i++)
        {
            if (!_live[i]) continue;
            var bodyA = _bodyOf[i];
            for (var j = i + 1; j < n; j++)
            {
                if (!_live[j]) continue;
                var bodyB = _bodyOf[j];
                if (bodyA == null && bodyB == null) continue;
                if (bodyA != null && bodyA == bodyB) continue;
                if (!_bounds[i].Overlaps(_bounds[j])) continue;
                var a = _snapshot[i];
                var b = _snapshot[j];
                var key = Key(a, b);
                _next.Add(key);
                if (_contacts.Contains(key)) continue;
                _pairs[key] = (a, b);
                Tell(a, b, enter: true);
            }
        }
        _ended.Clear();
        foreach (var key in _contacts)
            if (!_next.Contains(key)) _ended.Add(key);
        foreach (var key in _ended)
        {
            // A destroyed side hears nothing (its behaviours are gone); the other side learns the contact ended.
            if (_pairs.Remove(key, out var pair)) Tell(pair.A, pair.B, enter: false);
        }
        (_contacts, _next) = (_next, _contacts);
        Array.Clear(_bodyOf, 0, n);
        Array.Clear(_snapshot, 0, n);
    }

    private static long Key(Collider2D a, Collider2D b)
    {
        var lo = Math.Min(a.Id, b.Id);
        var hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private static void Tell(Collider2D a, Collider2D b, bool enter)
    {
        var loop = EngineLoop.Current;
        var toA = new Collision2D(b, a);
        var toB = new Collision2D(a, b);
        if (enter)
        {
            loop.SendToBehaviours(a.SceneObject, c => c.OnCollisionEnter2D(toA));
            loop.SendToBehaviours(b.SceneObject, c => c.OnCollisionEnter2D(toB));
        }
        else
        {
            loop.SendToBehaviours(a.SceneObject, c => c.OnCollisionExit2D(toA));
            loop.SendToBehaviours(b.SceneObject, c => c.OnCollisionExit2D(toB));
        }
    }
}
