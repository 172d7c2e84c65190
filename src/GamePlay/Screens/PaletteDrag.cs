using Engine.Core;
using Engine.UI;

namespace GamePlay.Screens;

/// <summary>A palette entry that can be dragged onto the editor's board, beside its button's click that chooses it.</summary>
public sealed class PaletteDrag : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public LayoutEditor editor = null!;
    public int kind;

    public void OnBeginDrag(PointerEventData eventData) => editor.BeginPaletteDrag(kind);

    public void OnDrag(PointerEventData eventData) => editor.DragTo(eventData.Position);

    public void OnEndDrag(PointerEventData eventData) => editor.Drop(eventData.Position);
}
