namespace Engine.UI;

/// <summary>A UI component that the event system tells about the pointer (see <see cref="OnPointerUp"/>); it bubbles to the nearest ancestor that has one.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer that went down over the element was released, wherever it is now.</summary>
    void OnPointerUp(PointerEventData eventData);
}
