using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The base of drawn UI elements: a colour, the opacity that animations drive, and whether the element
/// takes the pointer. A selectable that targets the graphic tints it with its state colour.
/// </summary>
public abstract class Graphic : Behaviour, IAlphaTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the element catches pointer presses over its rectangle.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The opacity of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public RectTransform RectTransform => SceneObject.RectTransform;

    /// <summary>The selectable whose state colour tints this graphic.</summary>
    internal Selectable? TintSource { get; set; }

    /// <summary>The colour to draw with: the own colour, tinted by the targeting selectable, faded by the enclosing groups.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = Color;
        if (TintSource is { IsActiveAndEnabled: true } s && s.TargetGraphic == this) c *= s.StateColor;
        return c.WithAlpha(c.A * groupAlpha);
    }

    /// <summary>Adds the drawing for a destination in screen pixels (origin top left) at a number of pixels per canvas unit.</summary>
    internal abstract void Draw(DrawList list, Rect destination, float pixelsPerUnit, float groupAlpha);
}
