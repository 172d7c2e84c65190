using Engine.Rendering;

namespace Engine.UI;

/// <summary>A field that shows a caret over its text.</summary>
internal interface ICaretSource
{
    /// <summary>
    /// Draws the caret (when it shows this frame) and whatever marks the input method's composition over the text's
    /// destination (screen pixels, top left), and tells the platform where the caret stands.
    /// </summary>
    void DrawCaret(DrawList list, Rect textDestination, float pixelsPerUnit, float groupAlpha);
}
