using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// One drawing operation in screen pixels, origin at the top left, y growing downward. The engine fills
/// these each frame; the backend draws them in order.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Rect Destination;
    public Color Color;
    public Texture2D? Texture;
    public Rect Source;
    public float CornerRadius;

    /// <summary>Clockwise rotation in degrees about the destination's centre.</summary>
    public float Rotation;

    public string? Text;
    public Font? Font;
    public float FontSize;
    public TextAnchor Alignment;
    public bool Wrap;
    public float LineSpacing;
}
