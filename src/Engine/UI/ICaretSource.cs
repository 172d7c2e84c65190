using Engine.Core;

namespace Engine.UI;

/// <summary>A field that shows a caret over its text.</summary>
internal interface ICaretSource
{
    /// <summary>The caret's rectangle in screen pixels (top left) over the text's destination, when it shows this frame.</summary>
    bool TryGetCaret(Rect textDestination, float pixelsPerUnit, out Rect caret, out Color color);
}
