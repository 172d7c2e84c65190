/*
 * Collects draw commands in a growing array whose first Count entries make up the frame.
 * RenderWorld clears it, sets the clear colour, adds the visible sprites and then lets the screen
 * layers add theirs, so later commands paint over earlier ones. The rectangle, text and sprite
 * helpers each build one command and pass it to Add.
 */
using Engine.Core;

namespace Engine.Rendering;

/// <summary>The frame's drawing, in painter's order, reused from frame to frame.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public Color ClearColor { get; set; } = Color.Black;

    public int Count { get; private set; }

    public ref readonly DrawCommand this[int index] => ref _items[index];

    /// <summary>
    /// Take this after the last Add: growth moves the commands to a new array and leaves earlier
    /// spans on the old one.
    /// </summary>
    public ReadOnlySpan<DrawCommand> Commands => _items.AsSpan(0, Count);

    /// <summary>
    /// Keeps the array and ClearColor; later adds overwrite the old entries from index 0.
    /// </summary>
    public void Clear() => Count = 0;

    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }

    public void AddRect(Rect destination, Color color, float cornerRadius = 0)
        => Add(new DrawCommand { Kind = cornerRadius > 0 ? DrawKind.RoundedRectangle : DrawKind.Rectangle, Destination = destination, Color = color, CornerRadius = cornerRadius });

    public void AddText(Rect destination, string text, Font? font, float fontSize, Color color, TextAnchor alignment, bool wrap, float lineSpacing = 1f)
        => Add(new DrawCommand { Kind = DrawKind.Text, Destination = destination, Text = text, Font = font, FontSize = fontSize, Color = color, Alignment = alignment, Wrap = wrap, LineSpacing = lineSpacing });

    /// <summary>Adds a sprite: a texture region, or its generated shape.</summary>
    public void AddSprite(Sprite sprite, Rect destination, Color color, float rotation = 0, float scaleToScreen = 1f)
    {
        switch (sprite.Shape)
        {
            case SpriteShape.Texture:
                Add(new DrawCommand { Kind = DrawKind.Texture, Destination = destination, Color = color, Texture = sprite.Texture, Source = sprite.Rect, Rotation = rotation });
                break;
            case SpriteShape.Ellipse:
                Add(new DrawCommand { Kind = DrawKind.Ellipse, Destination = destination, Color = color, Rotation = rotation });
                break;
            default:
                // A corner radius of 8 at scale 2.5 becomes 20; a radius of 0 gives a plain
                // rectangle.
                var radius = sprite.Shape == SpriteShape.RoundedRectangle ? sprite.CornerRadius * scaleToScreen : 0;
                Add(new DrawCommand { Kind = radius > 0 ? DrawKind.RoundedRectangle : DrawKind.Rectangle, Destination = destination, Color = color, CornerRadius = radius, Rotation = rotation });
                break;
        }
    }
}
