/*
 * Selects whether a sprite draws a texture region or a generated fill.
 */
namespace Engine.Rendering;

public enum SpriteShape { Texture, Rectangle, RoundedRectangle, Ellipse }
