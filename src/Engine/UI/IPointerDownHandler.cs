namespace Engine.UI;

/// <summary>A UI component that the event system tells about the pointer (see <see cref="OnPointerDown"/>); it bubbles to the nearest ancestor that has one.</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down over the element.</summary>
    void OnPointerDown(PointerEventData eventData);
}
