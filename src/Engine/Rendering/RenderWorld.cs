using Engine.Core;
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// Cameras, world sprites and screen layers of the running engine, and the frame's draw list. Sprites are drawn
/// by sorting layer, then order in layer, then farther from the camera (larger z) first, then oldest first.
/// </summary>
public sealed class RenderWorld
{
    private static readonly Comparison<SpriteRenderer> BySortKey = static (a, b) =>
    {
        var c = a.SortLayerKey.CompareTo(b.SortLayerKey);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.SortDepthKey.CompareTo(a.SortDepthKey);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private static readonly Comparison<IScreenLayer> ByLayerOrder = static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder);

    private readonly List<Camera> _cameras = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<IScreenLayer> _layers = new();
    private long _sequence;

    public DrawList DrawList { get; } = new();

    /// <summary>The scene-wide ambient light colour, a setting of the scene that lit content would be shaded with.</summary>
    public Color AmbientLight { get; set; } = Color.Black;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.IsActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            foreach (var c in _cameras) if (c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>The world sprites in drawing order as of the last frame.</summary>
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(SpriteRenderer r)
    {
        if (_sprites.Contains(r)) return;
        r.Sequence = _sequence++;
        _sprites.Add(r);
    }

    internal void Remove(SpriteRenderer r) => _sprites.Remove(r);

    public void AddLayer(IScreenLayer layer) { if (!_layers.Contains(layer)) _layers.Add(layer); }
    public void RemoveLayer(IScreenLayer layer) => _layers.Remove(layer);

    internal void Build(EngineLoop loop)
    {
        var list = DrawList;
        list.Clear();
        var w = loop.Backend.ScreenWidth;
        var h = loop.Backend.ScreenHeight;
        var cam = MainCamera;
        list.ClearColor = cam?.BackgroundColor ?? Color.Black;
        if (cam != null) DrawWorld(list, cam, w, h);
        _layers.Sort(ByLayerOrder);
        foreach (var layer in _layers) layer.Draw(list, w, h);
    }

    private void DrawWorld(DrawList list, Camera cam, int w, int h)
    {
        // Layer lookups and world depths are read once per frame, not once per comparison.
        foreach (var r in _sprites)
        {
            r.SortLayerKey = r.SortingLayerIndex;
            r.SortDepthKey = r.Transform.Position.Z;
        }
        _sprites.Sort(BySortKey);
        var ppu = h / (cam.OrthographicSize * 2);
        var camPos = cam.Transform.Position;
        foreach (var r in _sprites)
        {
            if (r.Sprite == null || !r.IsActiveAndEnabled || r.Color.A <= 0) continue;
            var b = r.WorldBounds;
            var x = (b.X - camPos.X) * ppu + w / 2f;
            var top = h / 2f - (b.YMax - camPos.Y) * ppu;
            var dest = new Rect(x, top, b.Width * ppu, b.Height * ppu);
            if (dest.XMax < 0 || dest.X > w || dest.YMax < 0 || dest.Y > h) continue;
            var scale = r.Transform.LossyScale;
            var screenScale = ppu / r.Sprite.PixelsPerUnit * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            list.AddSprite(r.Sprite, dest, r.Color, ZRotationDegrees(r.Transform.Rotation), screenScale);
        }
    }

    private static float ZRotationDegrees(Quaternion q)
    {
        if (q == Quaternion.Identity) return 0;
        var angle = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z));
        return -angle * 180f / MathF.PI;
    }
}
