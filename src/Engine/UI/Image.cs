using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A UI picture: its sprite stretched over the rectangle (or fitted inside it with <see cref="PreserveAspect"/>),
/// or a plain rectangle in <see cref="Graphic.Color"/> without a sprite. A filled image shows the part of
/// its rectangle left of <see cref="FillAmount"/>, as progress bars do.
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;
    private Sprite? _sprite;
    private bool _fillCenter = true;
    private int _fillOrigin;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            SetVerticesDirty();
        }
    }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>The shown fraction of a filled image, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            _fillAmount = Mathf.Clamp01(value);
            SetVerticesDirty();
        }
    }

    /// <summary>Keeps the sprite's width-to-height ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether a sliced image draws its centre cell.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set
        {
            _fillCenter = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The side a fill grows from; 0 is the left.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set
        {
            _fillOrigin = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Sprite pixels per canvas unit: the sprite's pixels per unit over the canvas's 100.</summary>
    public float PixelsPerUnit => (Sprite?.PixelsPerUnit ?? 100f) / 100f;

    protected override Texture2D? MainTexture => Sprite?.Texture;

    protected override bool UsesMesh => false;

    internal override void Draw(DrawList list, Rect destination, Rect local, float pixelsPerUnit, float groupAlpha)
    {
        if (UsesMesh)
        {
            DrawMesh(list, destination, local, groupAlpha);
            return;
        }
        var color = DrawColor(groupAlpha);
        if (color.A <= 0) return;
        var sprite = Sprite;
        if (PreserveAspect && sprite != null && sprite.Rect.Width > 0 && sprite.Rect.Height > 0)
            destination = Fit(destination, sprite.Rect.Width / sprite.Rect.Height);
        var fill = Type == ImageType.Filled ? _fillAmount : 1f;
        if (fill <= 0 || destination.Width <= 0 || destination.Height <= 0) return;
        destination = destination with { Width = destination.Width * fill };
        if (sprite == null)
        {
            list.AddRect(destination, color);
            return;
        }
        if (sprite.Shape == SpriteShape.Texture)
        {
            var source = sprite.Rect with { Width = sprite.Rect.Width * fill };
            list.Add(new DrawCommand { Kind = DrawKind.Texture, Destination = destination, Color = color, Texture = sprite.Texture, Source = source });
            return;
        }
        if (sprite.Shape == SpriteShape.RoundedRectangle)
        {
            var radius = MathF.Min(sprite.CornerRadius * pixelsPerUnit, MathF.Min(destination.Width, destination.Height) / 2);
            list.AddRect(destination, color, radius);
            return;
        }
        list.AddSprite(sprite, destination, color, 0, pixelsPerUnit);
    }

    private static Rect Fit(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }
}
