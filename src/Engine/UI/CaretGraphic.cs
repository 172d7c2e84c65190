using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The blinking caret of a field being edited and the mark under its composition, drawn over the field's text on an object of its own.</summary>
internal sealed class CaretGraphic : Graphic
{
    public CaretGraphic() => RaycastTarget = false;

    /// <summary>The field whose caret this is.</summary>
    internal ICaretSource? Source { get; set; }

    protected override bool UsesMesh => false;

    internal override void Draw(DrawList list, Rect destination, Rect local, float pixelsPerUnit, float groupAlpha)
        => Source?.DrawCaret(list, destination, pixelsPerUnit, groupAlpha);
}
