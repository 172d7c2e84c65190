namespace Engine.Rendering;

/// <summary>
/// A sprite's texture rectangles in texture coordinates (0..1, v up), as (left, bottom, right, top). A
/// generated shape has no texture; its coordinates run over its own size.
/// </summary>
public static class SpriteUtility
{
    /// <summary>The whole sprite.</summary>
    public static Vector4 GetOuterUV(Sprite sprite) => ToUV(sprite, Vector4.Zero);

    /// <summary>The part inside the nine-slice border.</summary>
    public static Vector4 GetInnerUV(Sprite sprite) => ToUV(sprite, sprite.Border);

    /// <summary>Transparent margins trimmed off the sprite, in pixels; sprites here are never trimmed.</summary>
    public static Vector4 GetPadding(Sprite sprite) => Vector4.Zero;

    private static Vector4 ToUV(Sprite sprite, Vector4 inset)
    {
        var r = sprite.Rect;
        float w, h, x, yTop;
        if (sprite.Texture is { } t)
        {
            w = t.Width;
            h = t.Height;
            x = r.X;
            yTop = r.Y;
        }
        else
        {
            w = r.Width;
            h = r.Height;
            x = 0;
            yTop = 0;
        }
        if (w <= 0 || h <= 0) return Vector4.Zero;
        var left = (x + inset.X) / w;
        var right = (x + r.Width - inset.Z) / w;
        var top = 1 - (yTop + inset.W) / h;
        var bottom = 1 - (yTop + r.Height - inset.Y) / h;
        return new Vector4(left, bottom, right, top);
    }
}
