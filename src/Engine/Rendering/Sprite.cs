using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A picture to draw: a region of a texture, or a shape the backend generates (a plain, rounded or
/// elliptic fill). Its size in world units is its pixel size divided by <see cref="PixelsPerUnit"/>.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit, SpriteShape shape, float cornerRadius)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Shape = shape;
        CornerRadius = cornerRadius;
    }

    public string Name { get; }
    public Texture2D? Texture { get; }

    /// <summary>The region in pixels (of the texture, or the shape's size).</summary>
    public Rect Rect { get; }

    /// <summary>The point the sprite is placed by, 0..1 from the lower left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }
    public SpriteShape Shape { get; }

    /// <summary>Corner radius of a rounded shape, in the sprite's pixels.</summary>
    public float CornerRadius { get; }

    /// <summary>The nine-slice border in the sprite's pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; private init; }

    /// <summary>The same picture with a nine-slice border (left, bottom, right, top, in pixels).</summary>
    public Sprite WithBorder(Vector4 border) => new(Name, Texture, Rect, Pivot, PixelsPerUnit, Shape, CornerRadius) { Border = border };

    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public static Sprite FromTexture(Texture2D texture, Rect? region = null, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null)
        => new(name ?? texture.Name, texture, region ?? new Rect(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, SpriteShape.Texture, 0);

    /// <summary>A generated shape of a pixel size; with <see cref="SpriteShape.RoundedRectangle"/> the corners have the given radius.</summary>
    public static Sprite CreateShape(SpriteShape shape, float width, float height, float cornerRadius = 0, Vector2? pivot = null, float pixelsPerUnit = 100f, string name = "shape")
    {
        if (shape == SpriteShape.Texture) throw new ArgumentException("Use FromTexture for texture sprites.", nameof(shape));
        return new(name, null, new Rect(0, 0, width, height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, shape, cornerRadius);
    }
}
