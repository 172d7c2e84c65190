using Engine.Core;

namespace Engine.UI;

/// <summary>One row of an open drop-down list; a click on it picks its option.</summary>
internal sealed class DropdownItem : Behaviour, IPointerClickHandler
{
    internal Dropdown? Owner { get; set; }

    internal int Index { get; set; }

    public void OnPointerClick(PointerEventData eventData) => Owner?.Pick(Index);
}
