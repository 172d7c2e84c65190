using Engine.Core;
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's world position, scaled by the object's scale, tinted by <see cref="Color"/>,
/// ordered by sorting layer and then by <see cref="SortingOrder"/> within the layer.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    private string _sortingLayerName = SortingLayers.Default;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            SortingLayers.IndexOf(value);
            _sortingLayerName = value;
        }
    }

    public int SortingLayerIndex => SortingLayers.IndexOf(_sortingLayerName);

    public int SortingOrder { get; set; }

    /// <summary>When set, the drawn size in local units instead of the sprite's own size.</summary>
    public Vector2? Size { get; set; }

    internal long Sequence { get; set; }
    internal int SortLayerKey { get; set; }
    internal float SortDepthKey { get; set; }

    /// <summary>The world-space box the sprite covers.</summary>
    public Rect WorldBounds
    {
        get
        {
            if (Sprite == null) return default;
            var size = Size ?? Sprite.WorldSize;
            var scale = Transform.LossyScale;
            var w = size.X * MathF.Abs(scale.X);
            var h = size.Y * MathF.Abs(scale.Y);
            var p = Transform.Position;
            return new Rect(p.X - Sprite.Pivot.X * w, p.Y - Sprite.Pivot.Y * h, w, h);
        }
    }

    protected internal override void OnEnable() => EngineLoop.Current.Render.Add(this);

    protected internal override void OnDisable() => EngineLoop.Current.Render.Remove(this);
}
