using Engine.Core;
using Engine.UI;

namespace GamePlay.Screens;

/// <summary>Runs an action when the element it is on is clicked: the dim around a question, where a click means "not now".</summary>
public sealed class ClickAway : Behaviour, IPointerClickHandler
{
    public Action? clicked;

    public void OnPointerClick(PointerEventData eventData) => clicked?.Invoke();
}
