/*
 * Tells the backend which operation a DrawCommand requests, including clip changes.
 */
namespace Engine.Rendering;

public enum DrawKind : byte { Rectangle, RoundedRectangle, Ellipse, Texture, Text, PushClip, PopClip }
