namespace Engine.UI;

/// <summary>A UI component that the event system tells about the pointer (see <see cref="OnEndDrag"/>); it bubbles to the nearest ancestor that has one.</summary>
public interface IEndDragHandler
{
    /// <summary>The pointer that dragged the element was released.</summary>
    void OnEndDrag(PointerEventData eventData);
}
