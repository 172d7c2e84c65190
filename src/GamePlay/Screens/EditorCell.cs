using Engine.Core;
using Engine.UI;

namespace GamePlay.Screens;

/// <summary>One cell of the editor's board: a click there places the chosen block or, with the eraser, takes one away.</summary>
public sealed class EditorCell : Behaviour, IPointerClickHandler
{
    public LayoutEditor editor = null!;
    public int x;
    public int y;

    public void OnPointerClick(PointerEventData eventData) => editor.Use(x, y);
}
