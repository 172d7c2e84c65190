namespace Engine.UI;

/// <summary>A UI component that the event system tells about the pointer (see <see cref="OnPointerClick"/>); it bubbles to the nearest ancestor that has one.</summary>
public interface IPointerClickHandler
{
    /// <summary>The pointer went down and up over the element without starting a drag.</summary>
    void OnPointerClick(PointerEventData eventData);
}
