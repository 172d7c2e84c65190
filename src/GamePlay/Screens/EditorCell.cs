using Engine.Core;
using Engine.UI;

namespace GamePlay.Screens;

/// <summary>
/// One cell of the editor's board: a click there places the chosen block or, with the eraser, takes one away; a
/// drag that starts on a block's cell carries that block.
/// </summary>
public sealed class EditorCell : Behaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public LayoutEditor editor = null!;
    public int x;
    public int y;

    private bool _carrying;

    public void OnPointerClick(PointerEventData eventData)
    {
        // A drag that ends where it began is a drag, not a click on the cell.
        if (!eventData.IsDragging) editor.Use(x, y);
    }

    public void OnBeginDrag(PointerEventData eventData) => _carrying = editor.BeginBlockDrag(eventData.PressPosition);

    public void OnDrag(PointerEventData eventData)
    {
        if (_carrying) editor.DragTo(eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_carrying) return;
        _carrying = false;
        editor.Drop(eventData.Position);
    }
}
